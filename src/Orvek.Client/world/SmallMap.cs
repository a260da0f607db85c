using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Orvek.Scripting;

/// <summary>
/// The minimap: a rig far outside the world with a quad showing the map's small picture, a camera
/// over it drawing into a render texture the UI shows, and a dot per tracked entity. The dot of
/// type 0 marks the followed entity: it blinks and the camera stays centred on it.
/// </summary>
public partial class SmallMap : ScriptDestroyedComponent
{
    [HostOnly]
    public const int TextureWidth = 568;
    [HostOnly]
    public const int TextureHeight = 320;

    /// <summary>Loaded small pictures by map name; an entry without one marks a load running or failed.</summary>
    public Dictionary<string, ITexture?> textureDic = new(StringComparer.Ordinal);

    internal int mpaResX;
    internal int mapResY;
    internal int mapMaxX;
    internal int mapMaxY;
    internal float TempX;
    internal float TempY;

    /// <summary>Blink period of the type-0 dot, seconds of real time.</summary>
    public float waitTime = 0.5f;

    internal float lastTime;
    internal Vector3 TempV3;

    public Action? ChangeMapCallback;

    internal RenderTexture? renderTexture;
    internal EntityDot? TempData;
    internal SceneObject? MapObj;
    internal Camera? smallCamera;
    internal readonly List<EntityDot> updateList = new();
    internal readonly Dictionary<int, List<EntityDot>> dotDic = new();

    public static SmallMap? instance { get; private set; }

    public UiTexture? nTexture { get; private set; }

    public UiTexture? maxTexture { get; private set; }

    protected override void OnCreate() => Awake();

    public void Awake() => instance = this;

    protected override void OnStart()
    {
        var rig = Transform!;
        rig.Position = new Vector3(-9999f, -9999f, -9999f);
        MapObj = rig.Find("SmallMap")?.SceneObject;
        renderTexture = RenderTexture.GetTemporary(TextureWidth, TextureHeight, 2, RenderTextureFormat.ARGB2101010);
        smallCamera = SceneObject!.GetComponentInChildren<Camera>();
        if (smallCamera is null)
        {
            EngineLog.Error("SmallMap: the rig has no camera");
        }
        else
        {
            smallCamera.targetTexture = renderTexture;
        }

        nTexture = new UiTexture(renderTexture);
    }

    /// <summary>Shows a map's small picture: at once when it is loaded, otherwise once its load completes.</summary>
    public void ChangeMap(int maxX, int maxY, string mapName)
    {
        if (textureDic.TryGetValue(mapName, out var cached))
        {
            if (cached is not null)
            {
                ReshTexture(maxX, maxY, cached);
            }

            return;
        }

        textureDic[mapName] = null;
        _ = LoadPicture(maxX, maxY, mapName);
    }

    /// <summary>Tracks an entity with a dot of a type; the dot shows once its template is copied.</summary>
    public void Add(int type, SceneObject? target) => _ = AddDot(type, target);

    /// <summary>Lets go of every tracked entity; the dots hide at the next late frame and stay for reuse.</summary>
    public void ClearAll()
    {
        foreach (var dot in updateList)
        {
            dot.target = null;
        }
    }

    /// <summary>
    /// Scripts may call this before the engine's own destruction step calls it again. The texture is
    /// given back once and forgotten: given back twice, the pool would hand one texture to two minimaps.
    /// </summary>
    public new void OnDestroy()
    {
        updateList.Clear();
        dotDic.Clear();
        if (renderTexture is null)
        {
            return;
        }

        if (IsAlive(smallCamera) && ReferenceEquals(smallCamera!.targetTexture, renderTexture))
        {
            smallCamera.targetTexture = null;
        }

        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    protected override void DestroyStep() => OnDestroy();

    internal void ReshTexture(int maxX, int maxY, ITexture? textureRes)
    {
        if (textureRes is null)
        {
            return;
        }

        maxTexture = new UiTexture(textureRes);
        // A picture that arrives before the rig's first frame finds the quad itself.
        MapObj ??= Transform?.Find("SmallMap")?.SceneObject;
        var map = MapObj ?? throw new InvalidOperationException("SmallMap: the rig has no child \"SmallMap\"");
        var renderer = map.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException("SmallMap: the picture quad has no mesh renderer");
        renderer.material.mainTexture = textureRes;
        var width = textureRes.Width;
        var height = textureRes.Height;
        map.Transform.LocalPosition = new Vector3(width * 0.5f, -height * 0.5f, 0f);
        map.Transform.LocalScale = new Vector3(width, height, map.Transform.LocalScale.z);
        mpaResX = width;
        mapResY = height;
        mapMaxX = maxX;
        mapMaxY = maxY;
        ChangeMapCallback?.Invoke();
    }

    protected override void OnLateFrame()
    {
        if (mapMaxX == 0 || mpaResX == 0 || mapMaxY == 0 || mapResY == 0)
        {
            return;
        }

        for (var i = updateList.Count - 1; i >= 0; i--)
        {
            TempData = updateList[i];
            var target = TempData.target;
            if (!EngineObject.IsAlive(target))
            {
                if (EngineObject.IsAlive(TempData.dotObj))
                {
                    TempData.dotObj.SetActive(false);
                }

                updateList.RemoveAt(i);
                continue;
            }

            TempV3 = target.Transform.Position;
            TempX = TempV3.x / mapMaxX * mpaResX;
            TempY = TempV3.y / mapMaxY * mapResY;
            var dotObj = TempData.dotObj;
            if (TempData.type == 0)
            {
                if (EngineObject.IsAlive(smallCamera))
                {
                    smallCamera.Transform!.LocalPosition = new Vector3(TempX, TempY, -20f);
                }

                var now = Time.RealtimeSinceStartup;
                if (now - lastTime >= waitTime && EngineObject.IsAlive(dotObj))
                {
                    lastTime = now;
                    var z = dotObj.Transform.LocalPosition.z > 0f ? -10f : 10f;
                    dotObj.Transform.LocalPosition = new Vector3(TempX, TempY, z);
                }
            }
            else if (EngineObject.IsAlive(dotObj))
            {
                dotObj.Transform.LocalPosition = new Vector3(TempX, TempY, -5f);
            }
        }
    }

    private static void OnLayer(Transform t, int layer)
    {
        t.SceneObject!.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            OnLayer(t.GetChild(i), layer);
        }
    }

    internal static string DotTemplate(int type) => type switch
    {
        0 => "smallmap_bai",
        1 => "smallmap_huang",
        2 => "smallmap_lv",
        _ => "smallmap_hong",
    };

    private async Task LoadPicture(int maxX, int maxY, string mapName)
    {
        var pictures = MapPictures.Current;
        var address = pictures.SmallMapAddress(mapName);
        try
        {
            var texture = await pictures.LoadPicture(address);
            if (texture is null)
            {
                EngineLog.Error("小地图资源加载失败: " + address);
                return;
            }

            textureDic[mapName] = texture;
            if (IsAlive(this))
            {
                ReshTexture(maxX, maxY, texture);
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private async Task AddDot(int type, SceneObject? target)
    {
        try
        {
            if (!dotDic.TryGetValue(type, out var dots))
            {
                dots = new List<EntityDot>();
                dotDic[type] = dots;
            }

            EntityDot? dot = null;
            foreach (var candidate in dots)
            {
                if (!EngineObject.IsAlive(candidate.target))
                {
                    dot = candidate;
                    break;
                }
            }

            if (dot is null)
            {
                var template = await MapPictures.Current.LoadTemplate(DotTemplate(type));
                if (!IsAlive(this))
                {
                    return;
                }

                var copy = SceneObject.Instantiate(template!, Transform);
                // The rig's camera may see the rig's layer alone; a dot whose template names no layer (or
                // another) would drop out of its view, so every dot stands on the rig's layer.
                OnLayer(copy.Transform, SceneObject!.Layer);
                copy.SetActive(true);
                dot = new EntityDot { type = type, dotObj = copy };
                dots.Add(dot);
            }

            if (EngineObject.IsAlive(dot.dotObj))
            {
                dot.dotObj.SetActive(true);
            }

            dot.target = target;
            updateList.Add(dot);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
