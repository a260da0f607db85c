namespace Orvek.Engine.Ui;

/// <summary>How a loader fits its picture into its rectangle.</summary>
public enum FillType
{
    /// <summary>The picture's own size, at the top-left.</summary>
    None,

    /// <summary>As large as fits with the picture's proportions, centred.</summary>
    Scale,

    /// <summary>Stretched over the whole rectangle.</summary>
    ScaleFree,
}
