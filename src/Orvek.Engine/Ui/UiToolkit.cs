namespace Orvek.Engine.Ui;

/// <summary>Toolkit-wide lifetime: one call brings every global back to its starting state.</summary>
public static class UiToolkit
{
    /// <summary>Disposes the tree and forgets packages, registered classes, the stage, the overlay and the settings.</summary>
    public static void Reset()
    {
        UiRoot.Reset();
        Stage.Reset();
        UIPackage.RemoveAllPackages();
        UIObjectFactory.Clear();
        OverlayGui.Reset();
        UiSettings.textMeasurer = Orvek.Engine.Rendering.FixedAdvanceTextMeasurer.Instance;
    }
}
