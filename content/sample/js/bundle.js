// The sample game: what a content author starts from. Everything here goes through the host
// bindings under the global `host`; nothing else of the host is reachable from a script.
// It shows a world (a streamed map, characters walking cell by cell, a minimap, picking, a model
// in the UI, the joystick, a skill with an effect, a screen effect and a tween, health and mana
// orbs) and, behind the "界面" button, the first screen: UI, timer, preferences and the network.
const ts = host.OrvekTS;
const ui = host.Orvek.Engine.Ui;
const { Vector3, Color, Quaternion } = host.Orvek.Engine.Mathematics;
const { SceneObject, EngineObject, Time } = host.Orvek.Engine.Core;
const { Camera, ScreenEffectVolume, ScreenEffectProfile } = host.Orvek.Engine.Rendering;
const { Animator } = host.Orvek.Engine.Animation;
const Templates = host.Orvek.Engine.Templates.SceneTemplates;
const { Log, MapUtil, EventCenter, Timer } = ts;
const assets = ts.AssetsPackageMgr.Instance;

Log.setDeBug();
Log.log('示例', '脚本入口');

const root = ui.UiRoot.inst;
const W = root.width, H = root.height;
const WHITE = new Color(1, 1, 1, 1);

// ---- UI helpers: everything on screen is built in code with the toolkit ----
function place(item, parent, name, x, y, width, height) {
    item.name = name;
    item.SetXY(x, y);
    item.SetSize(width, height);
    parent.AddChild(item);
    return item;
}

function text(parent, name, value, size, x, y, width, color, align) {
    const field = place(new ui.UiTextField(), parent, name, x, y, width, size * 1.6);
    field.fontSize = size;
    field.color = color;
    field.align = align === undefined ? ui.AlignType.Center : align;
    field.text = value;
    field.touchable = false;
    return field;
}

function image(parent, width, height, color) {
    const back = place(new ui.UiImage(), parent, '', 0, 0, width, height);
    back.color = color;
    back.touchable = false;
    return back;
}

function panel(parent, name, x, y, width, height, color) {
    const box = place(new ui.UiComponent(), parent, name, x, y, width, height);
    image(box, width, height, color).touchable = true;
    return box;
}

function picture(parent, name, x, y, width, height) {
    const loader = place(new ui.UiContentLoader(), parent, name, x, y, width, height);
    loader.fill = ui.FillType.ScaleFree;
    return loader;
}

function button(parent, name, title, x, y, width, height, color, onClick) {
    const b = place(new ui.UiButton(), parent, name, x, y, width, height);
    image(b, width, height, color);
    const size = Math.min(30, height * 0.45);
    text(b, 'title', title, size, 0, (height - size * 1.6) / 2, width, WHITE);
    b.onClick.Add(onClick);
    return b;
}

// ---- the first screen: a title, a status line and a button (opened and closed with "界面") ----
const screen = panel(root, 'screen', 0, 0, W, H, new Color(0.09, 0.12, 0.19, 0.8));
screen.visible = false;
button(screen, 'back', '返回', 12, 12, 110, 52, new Color(0.2, 0.3, 0.5, 0.9), () => toggleScreen());
text(screen, 'title', 'Orvek 示例', 72, 0, H * 0.18, W, new Color(0.91, 0.72, 0.29, 1));
const status = text(screen, 'status', '', 30, 0, H * 0.42, W, new Color(0.9, 0.92, 0.96, 1));
const detail = text(screen, 'detail', '', 24, 0, H * 0.52, W, new Color(0.6, 0.66, 0.76, 1));

// A counter kept in the local preferences: how often this sample has started.
const runs = host.LocalDataManage.GetInt('sample.runs', 0) + 1;
host.LocalDataManage.SaveInt('sample.runs', runs);
let clicks = 0;
const press = button(screen, 'button', '按下 (0)', (W - 320) / 2, H * 0.68, 320, 84, new Color(0.2, 0.45, 0.75, 1), () => {
    clicks++;
    press.GetChild('title').asTextField.text = '按下 (' + clicks + ')';
    send('点击 ' + clicks);
});

// "TICK" drives the script timer; the timer refreshes the status line.
let ticks = 0;
let echo = '等待回声';
EventCenter.Instance.bind(ts.TSEvent.TICK, screen, () => {
    ticks++;
    Timer.Instance.update();
});
Timer.Instance.loop(screen, () => {
    status.text = 'TICK ' + ticks + ' · 第 ' + runs + ' 次启动 · ' + echo;
}, 0.1, 0, true);

// The dev server: a WebSocket echo and a small JSON over HTTP.
const server = host.GameData.ins ? host.GameData.ins.LocalURL : '';
const net = new ts.NetManager();
const channel = net.CreateChannel('sample');

function send(message) {
    if (!channel.isconnected) return;
    const writer = net.GetWriteBuffer();
    writer.writeInt(runs);
    writer.writeString(message);
    const packet = new ts.Packet(7);
    packet.WriteBytes(writer.ToArray(), 0, writer.Length);
    net.ReleaseWriteBuffer(writer);
    const frame = packet.Pack();
    channel.Send(frame.ToArray(), frame.Length);
}

channel.ChannelConnected = () => {
    Log.log('频道已连接', channel.Address);
    send('你好 Orvek');
};
// The channel's decoder: a reader kept over an array of its own, which takes each message whole in one call.
// Its reads could run on past the message into older bytes, so a message is read by its own layout.
let inboxSize = 4096;
const reader = new ts.EndianBinaryReader();
const inbox = reader.Stream;
inbox.Data = new host['byte[]'](inboxSize);
channel.ChannelMessage = (c, buffer) => {
    if (buffer.length > inboxSize) {
        while (inboxSize < buffer.length) inboxSize *= 2;
        inbox.Data = new host['byte[]'](inboxSize);
    }
    inbox.position = 0;
    inbox.WriteByteArray(buffer, 0, buffer.length);
    // The packet frame: a 16-bit header (the id above two bits that count the length bytes after it), then the payload.
    const id = (buffer[0] | (buffer[1] << 8)) >> 2;
    reader.position = 2 + (buffer[0] & 3);
    const run = reader.readInt();
    const message = reader.readString();
    echo = '回声 #' + id + ': ' + message + ' (' + run + ')';
    Log.log('收到回声', echo);
};
channel.ChannelError = (c, error) => Log.logWarning('频道错误', error);

if (server) {
    channel.Connect(server.replace(/^http/, 'ws') + '/echo');
    ts.API.HttpReqGet(server + '/notice.json', (body) => {
        const notice = JSON.parse(body);
        detail.text = notice.title + ': ' + notice.text;
        Log.log('公告', body);
    });
} else {
    echo = '离线';
    detail.text = '离线运行，没有服务器';
}

function toggleScreen() {
    screen.visible = !screen.visible;
    // The world greys out behind the first screen.
    if (world.gray) host.PostProcessHelper.SetBool(world.gray.enabled, screen.visible);
    if (screen.visible) root.SetChildIndex(screen, root.numChildren - 1);
}

// ---- the world: what it is made of, reached from the scene and the content as the game goes on ----
const world = { characters: [], picked: null, cell: null };
// Who walks the world: the name the card shows, the minimap's dot.
const KINDS = { hero: { name: '勇者', dot: 0 }, villager: { name: '村民', dot: 1 }, merchant: { name: '商人', dot: 2 }, guard: { name: '卫兵', dot: 3 } };

async function template(key, parent) {
    // The template's pictures and models load first, so the copy shows complete at once.
    return Templates.InstantiateAsync(await ts.AssetsPackageMgr.LoadPrefab(key), parent || null);
}

async function textAsset(key) {
    return (await assets.LoadTextAsset(key)).Text;
}

function cellCentre(x, y) {
    return new Vector3(MapUtil.GridToPixelX(x), MapUtil.GridToPixelY(y), MapUtil.GetPixelZ(MapUtil.GridToPixelY(y)));
}

function part(go, path) {
    return go.Transform.Find(path).SceneObject;
}

// A small seeded random source, so a run of the sample looks the same each time.
function Random(seed) {
    let s = seed >>> 0;
    this.below = (n) => {
        s = (s * 1664525 + 1013904223) >>> 0;
        return Math.floor((s / 4294967296) * n);
    };
}

function findWalkable(x, y) {
    // The nearest walkable cell, searched in growing squares.
    const manager = world.manager;
    for (let r = 0; r < 64; r++) {
        for (let dy = -r; dy <= r; dy++) {
            for (let dx = -r; dx <= r; dx++) {
                if (manager.CheckMapWalkAble(x + dx, y + dy) && !manager.CheckMapAlpha(x + dx, y + dy)) return { x: x + dx, y: y + dy };
            }
        }
    }
    return { x, y };
}

function play(character, state) {
    if (character.state === state) return;
    character.state = state;
    character.animator.CrossFade(state, 0.2);
}

async function startWorld() {
    const config = JSON.parse(await textAsset('world'));
    await startMap(config.map);
    await startCharacters(config);
    // Shadows: the rig draws the casters of the entity layer's children and throws them onto the map.
    world.shadow = (await template('shadow_rig')).GetComponent(host.ProjectorShadow);
    world.shadow.EnableShadow(true, world.layer);
    await startMinimap(config.map);
    await startHud();
    startScreenEffects();
    startJoystick();
    // A click on the world (not on the UI) picks the character under the pointer.
    ui.Stage.inst.onTouchBegin.Add(() => {
        if (!ui.Stage.inst.isTouchOnUI) host.ObjectOnClick.GameRaycast();
    });
    // "TICK" carries the step length.
    EventCenter.Instance.bind(ts.TSEvent.TICK, world, (bound, args) => tick(args[0]));
    Log.log('世界', '地图 ' + config.map + ' · ' + world.characters.length + ' 个角色');
}

// ---- the map, and the main camera following the player over it ----
async function startMap(name) {
    // The scene content the map stands on: the mosaic quad under "Game" and the tile template.
    await template('Game');
    const tile = await template('tile');
    tile.SetActive(false);
    host.TilesPool.SetTilePrefab(tile);

    world.manager = new ts.MapManager();
    world.map = SceneObject.Find('MapView/map_layer').GetComponent(host.Map2D);
    world.layer = SceneObject.Find('MapView/entity_layer').Transform;
    world.map.StartLoad(name, await textAsset('map/' + name + '.json'));

    // The main camera looks along +z at the map: 64 pixels of map a cell, one screen pixel each.
    const camera = Camera.main;
    camera.orthographic = true;
    camera.orthographicSize = H / 2 / 64;
    camera.backgroundColor = new Color(0.05, 0.07, 0.1, 1);
    world.camera = camera.SceneObject.GetComponent(host.Map2DCamera);
    world.camera.cameraOffset = new Vector3(0, 0, -80);
    world.camera.SetCurMap(world.map);
}

// ---- the player (a grid mover) and the others (walking the map cell by cell) ----
async function character(kind) {
    const go = await template('role_' + kind, world.layer);
    go.GetComponent(host.ObjectOnClick).onClick = pick;
    return { go, kind, transform: go.Transform, turn: go.Transform.Find('tilt/turn'), animator: part(go, 'tilt/turn/model').GetComponent(Animator) };
}

async function startCharacters(config) {
    const map = world.map;
    // The player faces where it goes; the dog and the dust follow its animator.
    const start = findWalkable(Math.floor(map.Col * 0.25), Math.floor(map.Row * 0.45));
    const hero = Object.assign(await character('hero'), { x: start.x, y: start.y, moving: false });
    hero.mover = hero.go.GetComponent(host.GameObjectFollow);
    hero.mover.SetTurnGameObject(hero.turn.SceneObject);
    hero.mover.FlushPosition(start.x, start.y);
    hero.mover.SetDir(ts.EntityDir.UP);
    hero.mover.SetGridAction((x, y) => { world.cell = { x, y }; });
    world.hero = hero;
    world.cell = { x: start.x, y: start.y };
    world.camera.SetFollowTarget(hero.go);

    // The others walk at their own pace.
    const kinds = ['villager', 'merchant', 'guard'];
    const random = new Random(config.seed);
    for (let i = 0; i < config.characters; i++) {
        const c = await character(kinds[i % kinds.length]);
        const spot = findWalkable(random.below(map.Col), random.below(map.Row));
        c.mover = c.go.GetComponent(host.RoleMovememnt);
        c.pace = c.kind === 'guard' ? 420 : 520 + random.below(200);
        c.mover.SetOnGridTime(c.pace);
        c.mover.SetTargetPos(cellCentre(spot.x, spot.y), true);
        Object.assign(c, { x: spot.x, y: spot.y, restUntil: random.below(3000) });
        world.characters.push(c);
    }
}

// ---- every fixed step: the player follows the stick, the others wander ----
// Each call into the host costs about a microsecond, so a step asks it only what the script cannot know.
let joyAngle = null;
const wander = new Random(7);
// The eight ways to face, made once.
const TURNS = [0, 1, 2, 3, 4, 5, 6, 7].map((dir) => Quaternion.Euler(0, MapUtil.dirDegree[dir], 0));

function tick(step) {
    const hero = world.hero;
    if (!hero.moving) play(hero, joyAngle !== null && stepHero(joyAngle) ? 'walk' : 'stand');
    const now = Time.TimeSinceStart * 1000;
    for (const c of world.characters) wanderStep(c, now);
    // The shadow rig stands in front of the player, looking the way the camera looks; it moves only with the player.
    if (hero.moving || !world.shadowPlaced) {
        const at = hero.transform.Position;
        world.shadow.UpdatePosition(new Vector3(at.x, at.y, -150));
        world.shadowPlaced = !hero.moving;
    }
    regenerate(step);
}

function wanderStep(c, now) {
    if (c.walking) {
        // A step lasts its length times the mover's time per cell: no need to ask where it stands.
        if (now < c.arriveAt) return;
        c.walking = false;
        c.restUntil = now + 400 + wander.below(2600);
        play(c, 'stand');
        return;
    }
    if (now < c.restUntil) return;
    const next = world.manager.GetPosRangeByDir(c.x, c.y, wander.below(8), 1);
    const x = next.x, y = next.y;
    if ((x === c.x && y === c.y) || !world.manager.CheckMapWalkAble(x, y)) {
        c.restUntil = now + 300;
        return;
    }
    c.turn.LocalRotation = TURNS[MapUtil.Get8DirBy2Point(c.x, c.y, x, y)];
    c.arriveAt = now + (x !== c.x && y !== c.y ? Math.SQRT2 : 1) * c.pace;
    c.x = x;
    c.y = y;
    c.mover.SetTargetPos(cellCentre(x, y), false);
    c.walking = true;
    play(c, 'walk');
}

// The joystick's angle counts from screen right towards screen down, which is the way rows grow.
function stepHero(angle) {
    const hero = world.hero;
    const rad = angle * Math.PI / 180;
    let dx = Math.round(Math.cos(rad)), dy = Math.round(Math.sin(rad));
    const free = (x, y) => world.manager.CheckMapWalkAble(hero.x + x, hero.y + y);
    if (dx !== 0 && dy !== 0 && !free(dx, dy)) {
        // Slide along a wall rather than stop at a corner.
        if (free(dx, 0)) dy = 0;
        else if (free(0, dy)) dx = 0;
    }
    if ((dx === 0 && dy === 0) || !free(dx, dy)) return false;
    hero.x += dx;
    hero.y += dy;
    hero.moving = true;
    hero.mover.SetMoveEndAction(() => {
        hero.moving = false;
        // Straight on while the stick is held, so the walk does not stop between cells.
        if (joyAngle === null || !stepHero(joyAngle)) play(hero, 'stand');
    });
    hero.mover.SetMoveTask(hero.x, hero.y, dx !== 0 && dy !== 0 ? 420 : 300);
    return true;
}

// ---- the minimap: the map's small picture with a dot for everyone, the player's blinking ----
async function startMinimap(name) {
    await template('smallmap_rig');
    const small = host.SmallMap.instance;
    small.ChangeMap(world.map.Width, world.map.Height, name);
    for (const c of [world.hero].concat(world.characters)) small.Add(KINDS[c.kind].dot, c.go);
    const view = picture(panel(root, 'minimap', W - 300, 12, 288, 164, new Color(0.85, 0.75, 0.45, 1)), 'view', 2, 2, 284, 160);
    // The minimap's camera takes its texture on its first frame.
    const wait = Timer.Instance.loop(view, () => {
        if (!small.nTexture) return;
        view.texture = small.nTexture;
        Timer.Instance.clear(wait);
    }, 0.03, 0, true);
}

// ---- the HUD: orbs, the skill, the picked character, the way back to the first screen ----
async function startHud() {
    const hud = place(new ui.UiComponent(), root, 'hud', 0, 0, W, H);
    button(hud, 'panel', '界面', 12, 12, 110, 52, new Color(0.2, 0.3, 0.5, 0.9), toggleScreen);
    world.line = text(hud, 'line', '', 22, 0, H - 40, W, new Color(1, 1, 1, 0.9));
    // The joystick floats: it shows where a drag in the lower left begins.
    text(hud, 'hint', '在左下方按住拖动来行走 · 点一下角色看看', 20, 16, H - 72, 560, new Color(1, 1, 1, 0.75), ui.AlignType.Left);

    // The orbs are a model shown inside the UI; their driver takes the values.
    const orbs = await host.FGUIShowModel.GetWrapper('hud_orbs', 52);
    orbs.name = 'orbs';
    orbs.SetXY(W - 150, H - 70);
    hud.AddChild(orbs);
    world.orbs = orbs.target.GetComponent(host.SetHpMp);
    world.hp = 0.85;
    world.mp = 1;
    world.orbs.UpdateHpMp(world.hp, world.mp);

    button(hud, 'skill', '技能', W - 190, H - 210, 120, 60, new Color(0.65, 0.25, 0.55, 0.95), castSkill);

    // The picked character stands in its own studio; the UI shows the studio's picture.
    world.card = panel(hud, 'card', W - 300, 190, 288, 210, new Color(0.08, 0.1, 0.16, 1));
    world.card.visible = false;
    world.portrait = picture(world.card, 'portrait', 4, 4, 280, 158);
    world.pickedName = text(world.card, 'name', '', 24, 0, 166, 288, new Color(0.95, 0.85, 0.55, 1));
    world.display = new host.AddModelToUI();
    // A number that counts up with a tween each time someone is picked.
    world.picks = 0;
    world.pickCount = text(hud, 'picks', '0', 26, 132, 20, 80, WHITE, ui.AlignType.Left);
}

async function pick(go) {
    const kind = go.Name.replace('role_', '');
    world.picked = go.Name;
    world.pickedLabel = KINDS[kind] ? KINDS[kind].name : kind;
    world.pickedName.text = world.pickedLabel;
    world.card.visible = true;
    host.Tween.DoShakeScale(go.Transform, 0.4, 0.3);
    host.Tween.DoNumberJump(world.pickCount, world.picks, world.picks + 1, 0.5);
    world.picks++;
    const hand = kind === 'guard' || kind === 'hero' ? 'weapon_sword' : '';
    if (world.shown) await world.display.Update(world.shown, 'show_' + kind, '', hand);
    else world.shown = await world.display.Show(world.portrait, 'show_' + kind, '', hand);
    world.display.SetModleScale(world.shown, 1.35, 1.35, 1.35);
}

function regenerate(step) {
    if (world.hp < 1 || world.mp < 1) {
        world.hp = Math.min(1, world.hp + step * 0.01);
        world.mp = Math.min(1, world.mp + step * 0.04);
        world.orbs.UpdateHpMp(world.hp, world.mp);
    }
    const line = '位置 ' + world.cell.x + ',' + world.cell.y + (world.picked ? ' · 选中 ' + world.pickedLabel : '');
    if (line !== world.lineText) world.line.text = world.lineText = line;
}

// ---- the skill: an effect at the player's feet, a screen shake, mana spent ----
function startScreenEffects() {
    const effects = new SceneObject('ScreenEffects');
    const volume = effects.AddComponent(ScreenEffectVolume);
    const profile = new ScreenEffectProfile();
    world.shake = new host.BoomShake();
    world.gray = new host.GrayScale();
    profile.AddSettings(world.shake);
    profile.AddSettings(world.gray);
    // A profile's values reach the picture only where their override flags are on.
    for (const p of [world.shake.enabled, world.shake.time, world.gray.enabled, world.gray.blend]) p.overrideState = true;
    host.PostProcessHelper.SetFloat(world.gray.blend, 0.8);
    volume.profile = profile;
    effects.AddComponent(host.PostProcessHelper).GlobalVolume = volume;
}

async function castSkill() {
    if (world.mp < 0.25) return;
    world.mp -= 0.25;
    world.orbs.UpdateMp(world.mp);
    const burst = await template('fx_burst', world.layer);
    const at = world.hero.go.Transform.Position;
    burst.Transform.Position = new Vector3(at.x, at.y + 0.5, at.z - 2);
    burst.GetComponent(host.EffectEntity).SetHid(1.2, (go) => EngineObject.Destroy(go));
    host.PostProcessHelper.SetBool(world.shake.enabled, true);
    world.shake.StartEffect(0.5);
    world.camera.Shake(0.35, 0.12);
}

// ---- the joystick of the "Joy" package, shipped in the content: its angle walks the player ----
function startJoystick() {
    ui.UIPackage.AddPackage('Joy', ts.AssetsPackageMgr.VantorLoadFunc);
    const view = ui.UIPackage.CreateObject('Joy', 'Joy');
    view.name = 'joy';
    root.AddChildAt(view, 0);
    const joystick = new ts.JoystickModule(view);
    joystick.onMove.Add((context) => { joyAngle = context.data; });
    joystick.onEnd.Add(() => { joyAngle = null; });
}

async function loadUiPackage() {
    // The toolkit takes a package's files from the asset cache, so they are loaded first.
    for (const key of ['Joy', 'joy_base', 'joy_knob', 'joy_thumb']) await assets.LoadHandle(key);
}

loadUiPackage().then(startWorld).catch((e) => Log.logError('世界', (e && e.stack) || String(e)));

// ---- quit: the host calls these in this order before it disposes the script engine ----
ts.TSMain.Instance.JsOnApplicationQuit = () => Log.log('示例', '退出');
ts.TSMain.Instance.JsOnDispose = () => {
    EventCenter.Instance.unbindAll(screen);
    EventCenter.Instance.unbindAll(world);
    net.DestroyAllChannel();
    Log.log('示例', '释放');
};

module.exports = { screen, world };
