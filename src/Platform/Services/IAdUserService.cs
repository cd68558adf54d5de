namespace TalonRidge.Platform.Services;

/// <summary>The ad network's user service: its consent dialog.</summary>
public interface IAdUserService
{
    /// <summary>Shows the network's consent dialog; the network records the answer itself.</summary>
    void ShowConsentDialog();
}
