using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Services;

/// <summary>
/// Asks the store for a rating: request a review flow, and launch it only when the request came
/// back without an error. One client per call; calls do not share anything.
/// </summary>
public sealed class InAppReviewManager : Component
{
    internal const string TemplateName = "InAppReviewManager";

    public bool isEnable = false;

    static InAppReviewManager? live;

    /// <summary>The live review manager; reads null once its object is gone.</summary>
    public static InAppReviewManager? Instance
    {
        get => Live(live) ? live : null;
        private set => live = value;
    }

    /// <summary>The live review manager, made from the "InAppReviewManager" template when there is none.</summary>
    public static InAppReviewManager instance
    {
        get
        {
            if (Instance == null)
            {
                var runtime = ServiceContent.TemplateRuntime
                    ?? throw new InvalidOperationException("InAppReviewManager.instance: no runtime has the service templates; call ServiceContent.Register first.");
                var obj = runtime.Templates.Instantiate(TemplateName);
                runtime.Log.Write("instance created********");
                runtime.Scenes.DontDestroyOnLoad(obj);
            }
            return Instance ?? throw new InvalidOperationException($"The template '{TemplateName}' made no InAppReviewManager.");
        }
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    public void InAppReview()
    {
        if (!isEnable) return;
        var client = Runtime.Services.Require<IReviewService>().CreateClient();
        var request = client.RequestReviewFlow();
        request.OnCompleted(op =>
        {
            if (op.Error != ReviewErrorCode.NoError) return;
            client.LaunchReviewFlow(op.Result!);
        });
    }
}
