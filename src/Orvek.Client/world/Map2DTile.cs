using System.Globalization;
using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>One streamed tile: an instance of the tile template and the state of its picture load.</summary>
public class Map2DTile
{
    private readonly Material? material;
    private readonly ITexture? defaultTexture;
    private readonly MeshRenderer? renderer;
    private string resKey = string.Empty;
    private bool active;

    // The load whose picture is on the material; given back exactly once, when the tile leaves its place.
    private object? shownLoad;

    public Map2DTile(SceneObject go)
    {
        GO = go;
        renderer = go.GetComponent<MeshRenderer>();
        material = renderer?.material;
        defaultTexture = material?.mainTexture;
        SetRenderer(false);
    }

    public SceneObject? GO { get; private set; }

    public TileLoadStatu Statu { get; internal set; } = TileLoadStatu.None;

    public int X { get; private set; }

    public int Y { get; private set; }

    /// <summary>The picture key of the tile's place; empty until placed.</summary>
    public string ResKey => resKey;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            if (EngineObject.IsAlive(GO))
            {
                GO.SetActive(value);
            }
        }
    }

    public void Inite(int x, int y, Transform parent, string mapName)
    {
        X = x;
        Y = y;
        var go = GO ?? throw new InvalidOperationException("the tile's scene object is gone");
        go.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", y, x);
        var transform = go.Transform;
        transform.SetParent(parent, true);
        transform.LocalEulerAngles = Vector3.zero;
        transform.LocalScale = new Vector3(4f, 4f, 4f);
        transform.LocalPosition = new Vector3(4f * x, -4f * y, 0f);
        resKey = string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}.jpg", mapName, y, x);
        Active = true;
        SetRenderer(false);
        Statu = TileLoadStatu.Inited;
    }

    public void LoadTexture()
    {
        Statu = TileLoadStatu.LoadingTexture;
        MapPictures.Current.LoadTile(resKey, OnLoaded);
    }

    public void Recycle()
    {
        if (Statu is TileLoadStatu.LoadingTexture or TileLoadStatu.CancelTextureLoading)
        {
            Statu = TileLoadStatu.CancelTextureLoading;
        }
        else
        {
            Statu = TileLoadStatu.None;
            ReleaseShownLoad();
            // A tile that went with its map cannot be shown again.
            if (EngineObject.IsAlive(GO))
            {
                TilesPool.Release(this);
            }
        }

        Active = false;
        SetRenderer(false);
    }

    /// <summary>
    /// Its map is going: the picture it shows is given back now, and a load still running is given
    /// back when it completes. The tile goes with its map's object, so it returns to no pool.
    /// </summary>
    internal void Abandon()
    {
        if (Statu is TileLoadStatu.LoadingTexture or TileLoadStatu.CancelTextureLoading)
        {
            Statu = TileLoadStatu.CancelTextureLoading;
            return;
        }

        Statu = TileLoadStatu.None;
        ReleaseShownLoad();
    }

    public void SetDefaultTexture()
    {
        if (material is not null)
        {
            material.mainTexture = defaultTexture;
        }
    }

    public void Dispose()
    {
        ReleaseShownLoad();
        if (EngineObject.IsAlive(GO))
        {
            SceneObject.Destroy(GO);
        }

        GO = null;
    }

    private void OnLoaded(ITexture? texture, object? load)
    {
        if (Statu != TileLoadStatu.LoadingTexture)
        {
            // Recycled meanwhile: this load is given back now, so it never lands on a later place.
            MapPictures.Current.ReleaseTile(load);
            Statu = TileLoadStatu.Done;
            Recycle();
            return;
        }

        if (texture is not null && material is not null)
        {
            ReleaseShownLoad();
            shownLoad = load;
            material.mainTexture = texture;
            SetRenderer(true);
        }
        else
        {
            MapPictures.Current.ReleaseTile(load);
        }

        Statu = TileLoadStatu.Done;
    }

    private void ReleaseShownLoad()
    {
        var load = shownLoad;
        shownLoad = null;
        if (load is not null)
        {
            // The picture is about to be given back; the material must not keep drawing it.
            SetDefaultTexture();
            MapPictures.Current.ReleaseTile(load);
        }
    }

    private void SetRenderer(bool on)
    {
        if (renderer is not null && EngineObject.IsAlive(renderer))
        {
            renderer.enabled = on;
        }
    }
}
