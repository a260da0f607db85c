/*
 * Checks the defaults of UIInfo, the top-of-stack test and the layer lookup of UIManager. Each
 * test builds its own instances, so no state passes between them.
 */
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Ui;

public sealed class UIManagerTests
{
    [Fact]
    public void Short_UIInfo_takes_the_defaults_of_the_optional_flags()
    {
        var info = new UIInfo("bag", UILayer.Module, true);
        Assert.Equal(("bag", UILayer.Module, true, (object?)null, false, true, false),
            (info.uiId, info.layer, info.cache, info.args1, info.isTsView, info.isOpening, info.isClose));
    }

    /// <summary>
    /// The rows cover the last entry, a lower entry, a difference in case only, an empty stack and
    /// a null one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B" }, "B", true)]
    [InlineData(new[] { "A", "B" }, "A", false)]
    [InlineData(new[] { "A", "B" }, "b", false)]
    [InlineData(new string[0], "A", false)]
    [InlineData(null, "A", false)]
    public void isTopUI_compares_the_last_entry_of_the_stack(string[]? stack, string id, bool expected)
    {
        var ui = new UIManager { stackList = stack?.ToList() };
        Assert.Equal(expected, ui.isTopUI(id));
    }

    [Fact]
    public void New_registry_is_empty_and_a_layer_lookup_misses_quietly()
    {
        var ui = new UIManager();
        Assert.Empty(ui.dic);
        Assert.Empty(ui.packageCacge);
        Assert.Null(ui.stackList);
        Assert.Null(ui.getLayerByUILayer(UILayer.Top));

        var top = new UiComponent();
        ui.layerDic[UILayer.Top] = top;
        // The cast must find the entry stored under UILayer.Top, which pins that member to 7, the
        // number scripts pass.
        Assert.Same(top, ui.getLayerByUILayer((UILayer)7));

        ui.layerDic = null!; // the scripts may drop the table
        Assert.Null(ui.getLayerByUILayer(UILayer.Top));
    }
}
