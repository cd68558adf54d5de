namespace TalonRidge.Platform.Services;

/// <summary>Outcome codes of the store review service; <see cref="NoError"/> is success.</summary>
public enum ReviewErrorCode
{
    /// <summary>The operation succeeded.</summary>
    NoError = 0,
    /// <summary>The review service cannot be reached.</summary>
    ServiceUnavailable = 1,
    /// <summary>The store is not available on this device.</summary>
    StoreNotFound = 2,
    /// <summary>Another review flow is running.</summary>
    Busy = 3,
    /// <summary>The service failed for another reason.</summary>
    InternalError = 4,
}
