/// <summary>Where a tile stands in its picture load.</summary>
public enum TileLoadStatu
{
    /// <summary>Idle: in the pool, or never placed.</summary>
    None = 0,

    /// <summary>Placed, picture not asked for yet.</summary>
    Inited = 1,

    LoadingTexture = 2,

    /// <summary>Recycled while its picture loads; it joins the pool when the load completes.</summary>
    CancelTextureLoading = 3,

    /// <summary>The load completed, with or without a picture.</summary>
    Done = 4,
}
