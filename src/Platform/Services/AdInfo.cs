namespace TalonRidge.Platform.Services;

/// <summary>What the network tells about an ad it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string Format, string NetworkName, double Revenue);
