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

    /// <summary>The live review manager of the running runtime; reads null once its object is gone.</summary>
    public static InAppReviewManager? Instance => Session.Current?.Live<InAppReviewManager>();

    /// <summary>The live review manager, made from the "InAppReviewManager" template of the running runtime when there is none.</summary>
    public static InAppReviewManager instance => ServiceContent.OnDemand<InAppReviewManager>(TemplateName);

    protected override void Awake()
    {
        if (Runtime.Session.Live<InAppReviewManager>() != null)
        {
            Destroy(SceneObject);
            return;
        }
        Runtime.Session.SetLive(this);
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
