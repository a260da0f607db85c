using Orvek.Engine.Ui;

namespace OrvekTS;

/// <summary>
/// The scripts' view bookkeeping, kept in host containers that the scripts read, fill and may
/// replace. The host answers only two queries.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    public Dictionary<string, UIInfo> dic = new();
    public Dictionary<string, object> viewCacheDic = new();
    public Dictionary<UILayer, UiComponent> layerDic = new();
    public List<string> packageCacge = new();
    public List<string>? loadingList;
    public List<string>? stackList;
    public int curToastCount;

    /// <summary>The container of a layer; null when none is stored (or the scripts removed the table).</summary>
    public UiComponent? getLayerByUILayer(UILayer layer) =>
        layerDic != null && layerDic.TryGetValue(layer, out var container) ? container : null;

    /// <summary>Whether the view is on top of the stack; false while there is no stack or it is empty.</summary>
    public bool isTopUI(string? uiId)
    {
        if (stackList == null || stackList.Count == 0) return false;
        return string.Equals(stackList[^1], uiId, StringComparison.Ordinal);
    }
}
