/*
 * Holds the user's consent answer, the age flag and the consent dialog's visibility. These live in
 * memory under sync; only the consent answer is also stored, as a small JSON object, when a path
 * was given. ReadConsent supplies the starting value, while SetHasUserConsent and
 * AnswerConsentDialog update memory first and then call WriteConsent outside the lock.
 */
using TalonRidge.Platform.Engine;
using System.Text.Json;

namespace TalonRidge.Platform.Services;

public sealed partial class LocalAdNetwork
{
    /// <inheritdoc/>
    public bool HasUserConsent() { lock (sync) return hasUserConsent; }

    /// <inheritdoc/>
    public void SetHasUserConsent(bool hasUserConsent)
    {
        lock (sync) this.hasUserConsent = hasUserConsent;
        WriteConsent(hasUserConsent);
    }

    /// <inheritdoc/>
    public bool IsAgeRestrictedUser() { lock (sync) return ageRestricted; }

    /// <inheritdoc/>
    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) { lock (sync) ageRestricted = isAgeRestrictedUser; }

    /// <inheritdoc/>
    public void ShowConsentDialog() { lock (sync) consentDialogShowing = true; }

    /// <inheritdoc/>
    public void AnswerConsentDialog(bool consent)
    {
        lock (sync)
        {
            // An answer counts only while the dialog is up, so a second click changes nothing and
            // writes nothing.
            if (!consentDialogShowing) return;
            consentDialogShowing = false;
            hasUserConsent = consent;
        }
        WriteConsent(consent);
    }

    bool ReadConsent()
    {
        if (consentPath == null || !File.Exists(consentPath)) return false;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(consentPath, RegularFile.SmallFileBytes, followLinks: true));
            return doc.RootElement.GetProperty("hasUserConsent").GetBoolean();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            // A missing property raises KeyNotFoundException, and a value that is not a boolean
            // InvalidOperationException; both end here as no consent.
            log?.Warn($"ad network: consent file '{consentPath}' is unreadable ({e.Message}); consent not given");
            return false;
        }
    }

    void WriteConsent(bool consent)
    {
        if (consentPath == null) return;
        try { DurableFile.Write(consentPath, System.Text.Encoding.UTF8.GetBytes(consent ? "{\"hasUserConsent\":true}\n" : "{\"hasUserConsent\":false}\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.WarnOnce("ad-consent-write", $"ad network: cannot write consent file '{consentPath}': {e.Message}");
        }
    }
}
