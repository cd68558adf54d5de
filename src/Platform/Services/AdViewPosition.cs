namespace TalonRidge.Platform.Services;

/// <summary>Screen anchor of a banner or MREC, numbered as the ad network numbers them.</summary>
public enum AdViewPosition
{
    /// <summary>Top left corner.</summary>
    TopLeft = 0,
    /// <summary>Top edge, centred.</summary>
    TopCenter = 1,
    /// <summary>Top right corner.</summary>
    TopRight = 2,
    /// <summary>Centre of the screen.</summary>
    Centered = 3,
    /// <summary>Left edge, vertically centred.</summary>
    CenterLeft = 4,
    /// <summary>Right edge, vertically centred.</summary>
    CenterRight = 5,
    /// <summary>Bottom left corner.</summary>
    BottomLeft = 6,
    /// <summary>Bottom edge, centred.</summary>
    BottomCenter = 7,
    /// <summary>Bottom right corner.</summary>
    BottomRight = 8,
}
