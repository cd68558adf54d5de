// Which prompt stands on screen: the full-screen ad card, the consent dialog, the rating prompt
// and the free hunt's ad-break cover each come up when their owner asks, but only one shows at a
// time, in the order they were asked for. The services keep their own truth (a card is "showing"
// to the ad network from the moment it was asked for); this only decides whose canvas is drawn,
// so no call to a service moves. Owners tell the queue every frame what they want shown.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Services;

/// <summary>The prompts that can ask for the screen.</summary>
public enum Prompt { FullscreenAd, Consent, Rating, AdBreak }

/// <summary>One prompt at a time, first asked first shown; one per runtime (its session).</summary>
public sealed class PromptQueue
{
    const int Kinds = 4;
    readonly Prompt[] order = new Prompt[Kinds];
    int count;

    /// <summary>The runtime's queue.</summary>
    public static PromptQueue Of(Runtime runtime) => runtime.Session.State<PromptQueue>();

    /// <summary>The prompt on screen, or null when none is asked for.</summary>
    public Prompt? Front => count > 0 ? order[0] : null;

    /// <summary>States whether <paramref name="prompt"/> wants the screen: a new ask joins the back, a withdrawn one leaves.</summary>
    public void Ask(Prompt prompt, bool wanted)
    {
        int at = IndexOf(prompt);
        if (wanted && at < 0) order[count++] = prompt;
        else if (!wanted && at >= 0)
        {
            for (int i = at; i < count - 1; i++) order[i] = order[i + 1];
            count--;
        }
    }

    /// <summary>True when <paramref name="prompt"/> is asked for and first in line.</summary>
    public bool Shows(Prompt prompt) => count > 0 && order[0] == prompt;

    int IndexOf(Prompt prompt)
    {
        for (int i = 0; i < count; i++) if (order[i] == prompt) return i;
        return -1;
    }
}
