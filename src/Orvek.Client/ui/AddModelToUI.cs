/*
 * Runs a pool of off-screen scenes whose camera pictures appear in UI loaders. The Show overloads
 * end either in ShowReady, which clones a given template at once, or in ShowKeyed, which loads
 * body, equip and hand by name and therefore returns a task; Update repeats that loading in an
 * existing studio. The number returned is the key for Update, Hide, the setters and the getters. A
 * studio is taken while its root is active, so Hide is what makes it available to GetEntity again.
 * The drag fields are shared by all studios, so they follow one drag at a time.
 */
using Orvek.Client.Assets;
using Orvek.Client.Ui;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// Shows character models inside UI loaders. Each model stands in a studio of its own at height
/// 666 with an orthographic camera that draws into the studio's render texture, which the loader
/// shows; dragging on the loader turns the model. Studios are numbered per display, reused once
/// hidden, and never destroyed by the display. Main thread only.
/// </summary>
public partial class AddModelToUI
{
    /// <summary>
    /// Slot indexes in the body's GameObjectContainer, under which LoadPiece finds the transform
    /// that carries the piece.
    /// </summary>
    internal const int EquipSlot = 0;
    internal const int HandSlot = 2;

    /// <summary>
    /// Drawing over transparent black leaves edge colours already multiplied by their alpha; a
    /// plain alpha blend would multiply them again and darken the outline.
    /// </summary>
    internal BlendMode blendMode = BlendMode.Premultiplied;
    internal bool IsTouch;
    internal int initPos = 16;
    internal int uid = 1;
    /// <summary>
    /// The pointer position at the last handled touch event, not where the drag began:
    /// RotationUpdate moves it along.
    /// </summary>
    internal Vector3 startPos;
    internal Vector3 nowPos;
    internal ShowEntity? selectEntity;
    /// <summary>
    /// The list and the dictionary hold the same studios and must change together: Creat adds to
    /// both, GetEntity removes from both.
    /// </summary>
    internal readonly List<ShowEntity> poolList = new();
    internal readonly Dictionary<int, ShowEntity> poolDic = new();

    /// <summary>
    /// Reading this uses up a number: uid starts at 1, so the first studio gets 2. A reused studio
    /// keeps its number.
    /// </summary>
    internal int getUid => ++uid;

    /// <summary>
    /// Each read moves 8 units along x, giving 24, 32, 40. With half-height 1.7 and a 1280 by 720
    /// texture a picture is about 6 units wide, less than the step, so neighbouring studios stay
    /// out of each other's frame.
    /// </summary>
    internal int getPos => initPos += 8;

    // ---- script surface ----

    public int Show(UiContentLoader loader, TemplateAsset obj) => ShowReady(loader, null, false, obj);

    public int Show(UiContentLoader loader, UiContentLoader EventLoader, TemplateAsset obj) => ShowReady(loader, EventLoader, true, obj);

    public Task<int> Show(UiContentLoader loader, string body, string equip, string hand) =>
        ShowKeyed(loader, null, false, body, equip, hand, 1f, Vector3.zero);

    public Task<int> Show(UiContentLoader loader, UiContentLoader EventLoader, string body, string equip, string hand) =>
        ShowKeyed(loader, EventLoader, true, body, equip, hand, 1f, Vector3.zero);

    public Task<int> Show(UiContentLoader loader, string body, string equip, string hand, float scale, float posX, float posY, float posZ) =>
        ShowKeyed(loader, null, false, body, equip, hand, scale, new Vector3(posX, posY, posZ));

    public Task<int> Show(UiContentLoader loader, UiContentLoader EventLoader, string body, string equip, string hand, float scale, float posX, float posY, float posZ) =>
        ShowKeyed(loader, EventLoader, true, body, equip, hand, scale, new Vector3(posX, posY, posZ));

    public Task<int> Update(int uid, string body, string equip, string hand) =>
        UpdateModel(uid, body, equip, hand, 1f, Vector3.zero);

    public Task<int> Update(int uid, string body, string equip, string hand, float scale, float posX, float posY, float posZ) =>
        UpdateModel(uid, body, equip, hand, scale, new Vector3(posX, posY, posZ));

    /// <summary>
    /// Frees the studio for the next Show, which may return the same uid for another model; a uid
    /// kept after this call can therefore address someone else's display.
    /// </summary>
    public void Hide(int uid)
    {
        if (!poolDic.TryGetValue(uid, out var entity) || !EngineObject.IsAlive(entity.Root)) return;
        entity.Root.SetActive(false);
        entity.ModelAnimator = null;
        entity.AnimIndex = 1;
        if (EngineObject.IsAlive(entity.ModelObj))
        {
            // The field is emptied before the destruction, so the studio no longer refers to a
            // model that is going away.
            var model = entity.ModelObj!;
            entity.ModelObj = null;
            EngineObject.DestroyImmediate(model);
        }
    }

    /// <summary>
    /// Scales the model itself, so the value is lost when another body replaces it; SetModlePos
    /// moves the model root, which outlives the body.
    /// </summary>
    public void SetModleScale(int uid, float scaleX, float scaleY, float scaleZ)
    {
        if (poolDic.TryGetValue(uid, out var entity) && EngineObject.IsAlive(entity.Root) && EngineObject.IsAlive(entity.ModelObj))
        {
            entity.ModelObj!.Transform.LocalScale = new Vector3(scaleX, scaleY, scaleZ);
        }
    }

    public void SetModlePos(int uid, float posX, float posY, float posZ)
    {
        if (poolDic.TryGetValue(uid, out var entity) && EngineObject.IsAlive(entity.Root) && EngineObject.IsAlive(entity.ModelRoot))
        {
            entity.ModelRoot.LocalPosition = new Vector3(posX, posY, posZ);
        }
    }

    /// <summary>
    /// Gives the model root, not the model, and for a known uid does so even when the studio is
    /// hidden or its root destroyed; GetModelContainer makes the alive check.
    /// </summary>
    public Transform? GetModel(int uid) => poolDic.TryGetValue(uid, out var entity) ? entity.ModelRoot : null;

    public GameObjectContainer? GetModelContainer(int uid)
    {
        var root = GetModel(uid);
        return EngineObject.IsAlive(root) ? root!.SceneObject!.GetComponentInChildren<GameObjectContainer>() : null;
    }

    // ---- studios ----

    internal ShowEntity Creat()
    {
        var entity = new ShowEntity { uid = getUid };
        var root = new SceneObject("UIModel");
        entity.Root = root;
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        entity.ModelRoot = model.Transform;

        var eye = new SceneObject("Camera");
        eye.Transform.SetParent(root.Transform, false);
        // The camera stands 6.8 units from the model root and is turned half round to face it; the
        // clip planes at 0.3 and 10 keep that distance in range.
        eye.Transform.LocalPosition = new Vector3(0f, 2.62f, 6.8f);
        eye.Transform.LocalEulerAngles = new Vector3(9.5f, 180f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Zero alpha keeps the texture clear where no model is drawn, so the UI behind the loader
        // shows through.
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = Layers.GetMask("Entity", "Default", "Effect");
        camera.orthographic = true;
        camera.orthographicSize = 1.7f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 10f;
        camera.useOcclusionCulling = false;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        var probe = eye.AddComponent<ReflectionProbe>();
        probe.size = new Vector3(5f, 5f, 5f);
        probe.center = new Vector3(0f, 0f, 2f);
        probe.cullingMask = Layers.GetMask("Nothing");
        probe.hdr = false;

        // The studio keeps this one texture when it is reused; Present wraps it anew for each
        // loader.
        entity.renderTexture = RenderTexture.GetTemporary(1280, 720, 2, RenderTextureFormat.ARGB32);
        camera.targetTexture = entity.renderTexture;
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        poolList.Add(entity);
        poolDic[entity.uid] = entity;
        root.Transform.Position = new Vector3(getPos, 666f, 0f);
        return entity;
    }

    internal ShowEntity GetEntity()
    {
        // Walking backwards lets RemoveAt drop an entry without shifting those still to be
        // visited; it also means the newest free studio is taken first.
        for (var i = poolList.Count - 1; i >= 0; i--)
        {
            var entity = poolList[i];
            if (!EngineObject.IsAlive(entity.Root))
            {
                poolList.RemoveAt(i);
                poolDic.Remove(entity.uid);
                continue;
            }

            if (!entity.Root.ActiveSelf)
            {
                // Activating claims the studio before the caller's first await, so another Show
                // started during the loading gets a different one.
                entity.Root.SetActive(true);
                return entity;
            }
        }

        var created = Creat();
        created.Root.SetActive(true);
        return created;
    }

    internal void SetEvent(UiObject? loader, ShowEntity entity)
    {
        if (loader is null) return;
        loader.touchable = true;
        loader.onClick.Set(static () => { });
        // The handler holds on to this entity, so a touch on the loader selects the studio it was
        // set up with.
        loader.onTouchBegin.Set(context =>
        {
            startPos = DragTurn.Pointer();
            selectEntity = entity;
            IsTouch = true;
            // With the touch captured, the drag goes on when the pointer leaves the loader.
            context.CaptureTouch();
        });
        loader.onTouchMove.Set(RotationUpdate);
        loader.onTouchEnd.Set(() =>
        {
            IsTouch = false;
            selectEntity = null;
        });
    }

    internal void RotationUpdate()
    {
        if (!IsTouch || selectEntity is null) return;
        nowPos = DragTurn.Pointer();
        if (EngineObject.IsAlive(selectEntity.ModelRoot))
        {
            DragTurn.Turn(selectEntity.ModelRoot, startPos, nowPos);
        }

        // Moves the reference point on, so each event turns only by its own step: for a pointer at
        // 100, 110 and 125, Turn gets 100 to 110, then 110 to 125.
        startPos = nowPos;
    }

    /// <summary>Puts the studio's texture on the loader and the drag on the loader or the event loader.</summary>
    private void Present(UiContentLoader? loader, UiContentLoader? eventLoader, bool hasEventLoader, ShowEntity entity)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.texture = new UiTexture(entity.renderTexture);
        loader.blendMode = blendMode;
        // The flag, not a null test, decides who takes touches: with a null event loader the
        // picture still stops being touchable and no drag is set up.
        if (hasEventLoader)
        {
            loader.touchable = false;
            SetEvent(eventLoader, entity);
        }
        else
        {
            SetEvent(loader, entity);
        }
    }

    // ---- models ----

    private int ShowReady(UiContentLoader? loader, UiContentLoader? eventLoader, bool hasEventLoader, TemplateAsset? obj)
    {
        // The clone is made before a studio is taken, so a missing template takes none.
        var clone = AssetTemplates.Current.Instantiate(obj, null);
        clone.Transform.LocalRotation = Quaternion.identity;
        var entity = GetEntity();
        entity.ModelRoot.LocalPosition = Vector3.zero;
        entity.ModelRoot.LocalRotation = Quaternion.identity;
        entity.ModelObj = clone;
        // Passing false keeps the clone's local values, so it moves to the studio at height 666
        // and does not stay where it was created.
        clone.Transform.SetParent(entity.ModelRoot, false);
        Present(loader, eventLoader, hasEventLoader, entity);
        return entity.uid;
    }

    private async Task<int> ShowKeyed(UiContentLoader? loader, UiContentLoader? eventLoader, bool hasEventLoader, string? body, string? equip, string? hand, float scale, Vector3 position)
    {
        var entity = GetEntity();
        entity.ModelRoot.LocalPosition = position;
        entity.ModelRoot.LocalRotation = Quaternion.identity;
        // The body has to be there first, because the attachment slots are looked up in its
        // container.
        entity.ModelObj = await LoadBody(entity, body, entity.ModelRoot, scale);
        await LoadAttachments(entity, equip, hand);
        Present(loader, eventLoader, hasEventLoader, entity);
        await Settle(entity);
        return entity.uid;
    }

    private async Task<int> UpdateModel(int uid, string? body, string? equip, string? hand, float scale, Vector3 position)
    {
        // An unknown uid is returned like a known one, so the result does not show whether
        // anything was updated.
        if (!poolDic.TryGetValue(uid, out var entity)) return uid;
        entity.ModelRoot.LocalPosition = position;
        entity.ModelRoot.LocalRotation = Quaternion.identity;
        entity.ModelObj = await LoadBody(entity, body, entity.ModelRoot, scale);
        await LoadAttachments(entity, equip, hand);
        // The cached animator may belong to the replaced body, so PlayAnim has to look it up
        // again. From index 1 it plays "walk", then "run", then wraps round to "stand".
        entity.AnimIndex = 1;
        entity.ModelAnimator = null;
        await Settle(entity);
        return uid;
    }

    private async Task LoadAttachments(ShowEntity entity, string? equip, string? hand)
    {
        // A body without a container on its own object has no slots, so it is shown without
        // attachments.
        if (entity.ModelObj?.GetComponent<GameObjectContainer>() is not { } container) return;
        await LoadEquip(container, equip);
        await LoadHand(container, hand);
    }

    /// <summary>The body shows only after a short real-time pause, once its attachments stand.</summary>
    private static async Task Settle(ShowEntity entity)
    {
        await Task.Delay(30);
        // Checked after the pause because Hide may have destroyed the model meanwhile.
        if (EngineObject.IsAlive(entity.ModelObj)) entity.ModelObj!.SetActive(true);
    }

    internal async Task<SceneObject> LoadBody(ShowEntity entity, string? body, Transform parent, float scale)
    {
        body ??= string.Empty;
        // The name doubles as the load key: the same body is kept as it stands, with its present
        // scale, and nothing is loaded.
        if (EngineObject.IsAlive(entity.ModelObj) && entity.ModelObj!.Name == body) return entity.ModelObj;
        // Loaded before the old children are cleared, so the previous model stays until its
        // successor is ready and survives a load that throws.
        var template = await FallbackModels.LoadBody(body);
        ClearChildren(entity.ModelRoot);
        var instance = await AssetTemplates.Current.InstantiateAsync(template, parent);
        // Kept inactive until Settle, so the body is not seen while its attachments are still
        // loading.
        instance.SetActive(false);
        instance.Transform.LocalPosition = Vector3.zero;
        instance.Transform.LocalScale = new Vector3(scale, scale, scale);
        instance.Name = body;
        return instance;
    }

    internal Task<SceneObject?> LoadEquip(GameObjectContainer? container, string? equip) => LoadPiece(container, equip, EquipSlot);

    internal Task<SceneObject?> LoadHand(GameObjectContainer? container, string? hand) => LoadPiece(container, hand, HandSlot);

    /// <summary>
    /// Returns the piece now in the slot, or null when the slot is missing, the key is empty or the
    /// slot is destroyed during the load.
    /// </summary>
    private static async Task<SceneObject?> LoadPiece(GameObjectContainer? container, string? key, int slot)
    {
        if (!EngineObject.IsAlive(container) || container!.Get(slot) is not { } root || !EngineObject.IsAlive(root)) return null;
        key ??= string.Empty;
        var slotRoot = root.Transform;
        if (slotRoot.ChildCount > 0)
        {
            var first = slotRoot.GetChild(0).SceneObject!;
            if (first.Name == key) return first;
            // The old piece goes before the key is tested, so an empty key is the way to empty a
            // slot.
            EngineObject.DestroyImmediate(first);
        }

        if (key.Length == 0) return null;
        var template = await FallbackModels.LoadPiece(key);
        // The body, and this slot with it, may have been destroyed while the template was loading.
        if (!EngineObject.IsAlive(slotRoot)) return null;
        // Another load for this slot may have finished during the await; clearing again leaves
        // just one piece.
        ClearChildren(slotRoot);
        var instance = await AssetTemplates.Current.InstantiateAsync(template, slotRoot);
        instance.Name = key;
        return instance;
    }

    /// <summary>Takes every child out, last first; the studio owns them and nothing else holds them.</summary>
    private static void ClearChildren(Transform parent)
    {
        // Each destruction shortens the child list; counting up would skip the child that moves
        // into the freed index.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject!;
            child.SetActive(false);
            EngineObject.DestroyImmediate(child);
        }
    }
}
