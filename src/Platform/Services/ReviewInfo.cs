namespace TalonRidge.Platform.Services;

/// <summary>The token a successful review request hands back, needed to launch the review flow.</summary>
public sealed class ReviewInfo
{
    /// <summary>Creates a token.</summary>
    public ReviewInfo(long id) => Id = id;
    /// <summary>Identifies the request that produced it.</summary>
    public long Id { get; }
}
