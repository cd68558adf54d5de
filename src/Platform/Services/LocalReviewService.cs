// The store review service, played locally: a launched flow puts a rating prompt on screen (1 to 5
// stars, or "Not now") and the answer is kept in a small JSON file. Like a store, it prompts a
// player who has rated once never again; "Not now" leaves the door open for a later flow.
// Requests complete on the thread pool, as a store's would, never inside the caller's call.
using System.Globalization;
using System.Text.Json;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Services;

/// <summary>A review service that shows its own rating prompt and records the answer.</summary>
public sealed class LocalReviewService : IReviewService, IReviewPromptSurface
{
    sealed class Client(LocalReviewService service) : IReviewClient
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            var info = new ReviewInfo(Interlocked.Increment(ref service.requests));
            ThreadPool.QueueUserWorkItem(static s => s.op.Complete(s.info, ReviewErrorCode.NoError), (op, info), preferLocal: false);
            return op;
        }

        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info) => service.Launch(info);
    }

    readonly object gate = new();
    readonly string? answerPath;
    readonly EngineLog log;
    ReviewOperation<bool>? pending; // the launch whose prompt is on screen
    long requests;
    int stars;      // 0 until rated
    int notNowCount;

    /// <summary>Creates the service; <paramref name="answerFile"/> keeps the answer between runs (null: memory only).</summary>
    public LocalReviewService(string? answerFile, EngineLog log)
    {
        answerPath = answerFile;
        this.log = log;
        Read();
    }

    /// <summary>Stars the player gave, or 0 when not rated yet.</summary>
    public int Stars { get { lock (gate) return stars; } }

    /// <summary>How often the player chose "Not now".</summary>
    public int NotNowCount { get { lock (gate) return notNowCount; } }

    /// <inheritdoc/>
    public IReviewClient CreateClient() => new Client(this);

    /// <inheritdoc/>
    public bool PromptShowing { get { lock (gate) return pending != null; } }

    ReviewOperation<bool> Launch(ReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        bool show;
        lock (gate)
        {
            show = info != null && stars == 0 && pending == null;
            if (show) pending = op;
        }
        if (!show) op.Complete(false, ReviewErrorCode.NoError); // the store's choice: no prompt this time
        return op;
    }

    /// <inheritdoc/>
    public void Rate(int stars) => Answer(Math.Clamp(stars, 1, 5));

    /// <inheritdoc/>
    public void NotNow() => Answer(0);

    void Answer(int givenStars)
    {
        ReviewOperation<bool>? op;
        lock (gate)
        {
            op = pending;
            if (op == null) return;
            pending = null;
            if (givenStars > 0) stars = givenStars; else notNowCount++;
        }
        Write();
        op.Complete(true, ReviewErrorCode.NoError);
    }

    void Read()
    {
        if (answerPath == null || !File.Exists(answerPath)) return;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(answerPath, RegularFile.SmallFileBytes, followLinks: true));
            var root = doc.RootElement;
            stars = Math.Clamp(root.GetProperty("stars").GetInt32(), 0, 5);
            notNowCount = Math.Max(0, root.GetProperty("notNowCount").GetInt32());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            stars = 0;
            notNowCount = 0;
            log.Warn($"review: answer file '{answerPath}' is unreadable ({e.Message}); starting unrated");
        }
    }

    void Write()
    {
        if (answerPath == null) return;
        string text;
        lock (gate)
            text = string.Create(CultureInfo.InvariantCulture,
                $"{{\"stars\":{stars},\"notNowCount\":{notNowCount},\"answeredUtc\":\"{DateTime.UtcNow:O}\"}}\n");
        try { DurableFile.Write(answerPath, System.Text.Encoding.UTF8.GetBytes(text)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WarnOnce("review-write", $"review: cannot write '{answerPath}': {e.Message}");
        }
    }
}
