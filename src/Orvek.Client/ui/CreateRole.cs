/*
 * Swaps character models on a stage that hides itself in OnStart and is shown again by
 * ChangeModel. ChangeModel loads the body first, because the equipment hangs on a node from that
 * body's container, then retires the previous pair and starts the animation. Bodies and equipment
 * share one pool, and retired models are only deactivated. OnStart has to find the turntable
 * before rotation, dragging or effects can act on it, and the door before it can open.
 */
using Orvek.Client.Assets;
using Orvek.Client.Ui;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// The character-creation stage: a turntable ("Role") with one body and its equipment, a door
/// ("kaimen/CreateRole") and one show effect per class and sex. Every model made stays cached by
/// its key for the stage's life, so switching classes back and forth loads nothing twice.
/// </summary>
public class CreateRole : Component
{
    private Transform? RoleRoot;
    private SceneObject? NowBody;
    private SceneObject? NowEquip;
    private Transform? NowEffect;
    private Animator? DoorAnimator;
    private AnimationEvent? AnimaEvent;
    /// <summary>
    /// A null value marks a key whose load has begun but has not delivered an instance.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> pool = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string[]> effectPool = new()
    {
        [1] = ["zs_show_0", "zs_show_1"],
        [2] = ["fs_show_0", "fs_show_1"],
        [3] = ["ds_show_0", "ds_show_1"],
    };

    private int animIndex;
    private readonly string[] animName = ["show"];
    private Vector3 startPos;
    private Vector3 nowPos;
    private Animator? animator;

    /// <summary>The stage, once its component has woken.</summary>
    public static CreateRole? ins { get; private set; }

    /// <summary>
    /// Returns null and leaves the shown model in place when the body has no live instance; missing
    /// equipment does not stop the body from appearing.
    /// </summary>
    public async Task<SceneObject?> ChangeModel(string body, string equip)
    {
        SceneObject!.SetActive(true);
        var b = await LoadBody(body);
        if (!IsAlive(b)) return null;
        var c = b!.GetComponent<GameObjectContainer>();
        var e = await LoadEquip(c, equip);
        // The old pair is hidden before the new one is shown because a cached key can return the
        // same object: asking for the current body again hides it here and shows it below.
        Recycle(NowBody);
        Recycle(NowEquip);
        NowBody = b;
        NowEquip = e;
        if (IsAlive(e)) e!.SetActive(true);
        b.Transform.LocalRotation = Quaternion.identity;
        b.SetActive(true);
        if (IsAlive(RoleRoot)) b.Transform.SetParent(RoleRoot, false);
        animIndex = 1;
        animator = b.GetComponentInChildren<Animator>();
        PlayAnim();
        return b;
    }

    public void SetRoleRotate(float rotate)
    {
        if (IsAlive(RoleRoot)) RoleRoot!.LocalEulerAngles = new Vector3(0f, rotate, 0f);
    }

    public void PlayAnim()
    {
        if (!IsAlive(animator)) return;
        // An index past the end wraps to 0. ChangeModel sets 1 and the array holds one name, so 1
        // < 1 fails and "show" plays.
        var i = animIndex < animName.Length ? animIndex : 0;
        animIndex = i + 1;
        animator!.Play(animName[i], 0);
    }

    /// <summary>
    /// The job picks the row and the sex the column: 2 and 1 give "fs_show_1". An unknown pair only
    /// hides the current effect.
    /// </summary>
    public void ShowEffect(int job, int sex)
    {
        if (IsAlive(NowEffect)) NowEffect!.SceneObject!.SetActive(false);
        var name = effectPool.TryGetValue(job, out var row) && sex >= 0 && sex < row.Length ? row[sex] : null;
        if (string.IsNullOrEmpty(name)) return;
        NowEffect = IsAlive(RoleRoot) ? RoleRoot!.Find(name) : null;
        NowEffect?.SceneObject!.SetActive(true);
    }

    public void OpenDoor(Action callBack)
    {
        // Set before playing, so the callback is in place when the animation completes; it
        // replaces the previous one.
        if (IsAlive(AnimaEvent)) AnimaEvent!.completeCallback = callBack;
        if (IsAlive(DoorAnimator)) DoorAnimator!.Play("Open");
    }

    public void CloseDoor()
    {
        if (IsAlive(DoorAnimator)) DoorAnimator!.Play("Defaule");
    }

    public void Clear()
    {
        if (NowBody is not null) Recycle(NowBody);
        if (NowEquip is not null) Recycle(NowEquip);
        if (IsAlive(NowEffect)) NowEffect!.SceneObject!.SetActive(false);
        SceneObject?.SetActive(false);
    }

    internal static void Recycle(SceneObject? gObj)
    {
        if (IsAlive(gObj)) gObj!.SetActive(false);
    }

    internal async Task<SceneObject?> LoadBody(string? body)
    {
        body ??= string.Empty;
        if (pool.TryGetValue(body, out var cached)) return cached;
        // Reserved before the awaits, so a second request for this key meanwhile gets null instead
        // of making a duplicate.
        pool[body] = null;
        var template = await FallbackModels.LoadBody(body);
        var instance = await AssetTemplates.Current.InstantiateAsync(template, Transform);
        instance.Name = body;
        pool[body] = instance;
        return instance;
    }

    internal async Task<SceneObject?> LoadEquip(GameObjectContainer? container, string? equip)
    {
        if (!IsAlive(container) || container!.Get(0) is not { } root || !IsAlive(root)) return null;
        if (string.IsNullOrEmpty(equip)) return null;
        if (pool.TryGetValue(equip, out var cached))
        {
            if (!IsAlive(cached)) return null;
            // A cached piece may still hang on another body, so it moves to this body's node.
            cached!.Transform.SetParent(root.Transform, false);
            return cached;
        }

        pool[equip] = null;
        var template = await FallbackModels.LoadPiece(equip);
        var instance = await AssetTemplates.Current.InstantiateAsync(template, root.Transform);
        instance.Name = equip;
        pool[equip] = instance;
        return instance;
    }

    protected override void OnCreate() => ins = this;

    protected override void OnStart()
    {
        RoleRoot = Transform!.Find("Role");
        var door = Transform.Find("kaimen/CreateRole");
        DoorAnimator = door?.SceneObject!.GetComponent<Animator>();
        AnimaEvent = door?.SceneObject!.GetComponent<AnimationEvent>();
        SceneObject!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Input.GetPointerButtonDown(0)) startPos = DragTurn.Pointer();
        if (!Input.GetPointerButton(0) || Stage.inst.isTouchOnUI) return;
        nowPos = DragTurn.Pointer();
        DragTurn.Turn(RoleRoot, startPos, nowPos);
        // Moving the start along makes each turn cover only the latest step: a pointer going from
        // x 100 to 110 to 130 turns the model -5 and then -10 degrees.
        startPos = nowPos;
    }
}
