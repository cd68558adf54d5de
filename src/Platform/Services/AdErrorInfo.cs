namespace TalonRidge.Platform.Services;

/// <summary>Why a load or display failed: the error code and a readable message.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);
