/*
 * Drives the UI side of the client from one script and checks it in two rounds. BundleReachesTheUi
 * boots a bundle with in-memory content, and its script runs labelled steps that push
 * "label=value" lines into seen and leave objects in globals. The test then plays the user and the
 * clock from C#, reads the globals again into a "later" line and compares the whole list, before
 * it checks effect values and rendered sheets directly. Much of what it touches is static, so the
 * class shares the "Engine" collection, whose tests do not run in parallel, and the public test
 * resets that state afterwards.
 */
using Orvek.Client.Tests.Ui;
using Orvek.Client.Ui;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>
/// The UI presentation as a game's bundle uses it: models in UI and on the creation stage, the layer registry, the
/// follow widget, tweens, the joystick and the login view from content packages, the window and the screen effects.
/// </summary>
[Collection("Engine")]
public class UiPresentationReachTests
{
    /// <summary>
    /// With "stem" as the address, a file is asked for by its bare name:
    /// prefabs/body1.template.json loads as 'body1' and ui/Login.json as 'Login'. A new folder in
    /// Content needs an entry here as well.
    /// </summary>
    private const string Rules = """
        {"folders":{"js":{"tags":["InApk"],"address":"name","builtin":true},"prefabs":{"address":"stem","builtin":true},
         "ui":{"address":"stem","builtin":true}}}
        """;

    /// <summary>
    /// Keys are paths inside the content, values the file texts. In templates a "ref" names an
    /// object by its path below the root, and the empty ref on PostProcessHelper stands for the
    /// root itself, which carries the volume. The ids in body1's objectArray are slot numbers, not
    /// positions: the script later finds the robe in slot 0 and the sword in slot 2. The login
    /// package id and the view's item id together make the URL the test expects, so changing either
    /// one changes that line.
    /// </summary>
    private static readonly Dictionary<string, string> Content = new()
    {
        ["prefabs/body1.template.json"] = """
            { "name": "body1", "components": [ { "type": "GameObjectContainer", "fields": { "objectArray": [
                { "id": 0, "gameObject": { "ref": "equip" } }, { "id": 2, "gameObject": { "ref": "hand" } } ] } } ],
              "children": [ { "name": "equip" }, { "name": "hand" } ] }
            """,
        ["prefabs/robe1.template.json"] = """{ "name": "robe1" }""",
        ["prefabs/sword1.template.json"] = """{ "name": "sword1" }""",
        ["prefabs/CreateRoleStage.template.json"] = StageTemplates.CreateRoleStage,
        ["prefabs/ScreenEffects.template.json"] = """
            { "name": "ScreenEffects", "components": [
              { "type": "ScreenEffectVolume", "fields": { "sharedProfile": { "name": "Global", "settings": [
                { "type": "GrayScale", "fields": { "enabled": { "value": true, "overrideState": true }, "blend": { "overrideState": true } } },
                { "type": "ScreenGlare", "active": false } ] } } },
              { "type": "PostProcessHelper", "fields": { "GlobalVolume": { "ref": "" } } } ] }
            """,
        ["ui/Login.json"] = """
            { "id": "rsx1bfmj", "name": "Login", "items": [
              { "id": "btn01", "name": "LoginButton", "type": "component", "extension": "button", "width": 200, "height": 60,
                "children": [ { "type": "text", "name": "title", "width": 200, "height": 60 } ] },
              { "id": "7fhc2", "name": "LoginView", "type": "component", "width": 1920, "height": 1080, "children": [
                { "type": "input", "name": "account", "width": 320, "height": 50 },
                { "type": "input", "name": "password", "y": 80, "width": 320, "height": 50 },
                { "src": "btn01", "name": "loginBtn", "y": 160, "title": "登录" } ] } ] }
            """,
        ["ui/Joy.json"] = """
            { "id": "joy01", "name": "Joy", "items": [
              { "id": "btn01", "name": "JoyButton", "type": "component", "extension": "button", "width": 100, "height": 100,
                "children": [ { "type": "image", "name": "thumb", "x": 40, "y": 0, "width": 20, "height": 40 } ] },
              { "id": "main01", "name": "Joy", "type": "component", "width": 1920, "height": 1080, "children": [
                { "type": "image", "name": "joystick_touch", "x": 0, "y": 540, "width": 960, "height": 540, "alpha": 0 },
                { "type": "image", "name": "joystick_center", "x": 150, "y": 780, "width": 200, "height": 200 },
                { "src": "btn01", "name": "joystick", "x": 200, "y": 830 } ] } ] }
            """,
    };

    [Fact]
    public void A_bundle_reaches_every_ui_presentation_type_by_itself()
    {
        // The work sits in its own method so that its using variables are disposed before the
        // finally block clears the statics.
        try
        {
            BundleReachesTheUi();
        }
        finally
        {
            // The layer registry is shared by the process and the stage's last instance is remembered: neither outlives the run.
            OrvekTS.Singleton<OrvekTS.UIManager>.Release();
            // The script stored its view in this static, and the view belongs to a stage that is
            // gone by now.
            OrvekTS.GameLoginView.gameLoginView = null;
            // SetRecord in the window step wrote to state that the widget shares between
            // instances.
            FPSWidget.ResetShared();
            // The setter of ins is not public, so it is called by reflection: the first null is
            // the target of a static member, the second the value assigned.
            typeof(CreateRole).GetProperty(nameof(CreateRole.ins))!.GetSetMethod(nonPublic: true)!.Invoke(null, [null]);
        }
    }

    private static void BundleReachesTheUi()
    {
        // Filled by the devices callback while the bundle boots, and kept so that the driver can
        // be disposed at the end.
        UiStageDriver? stageDriver = null;
        // The steps run strictly one after another, since each attempt is awaited. A step that
        // throws is recorded as "label=ERR message" and the next one still runs, so a failure
        // shows up in the final comparison under its own label. Steps lean on earlier effects
        // through globals such as npc, score and steered. ready is set after the last step,
        // whatever the steps returned. Tweens, touches and the door are only started here; their
        // results are read in the later script.
        using var run = BootedBundle.Start("""
            const ts = host.OrvekTS;
            const Core = host.Orvek.Engine.Core;
            const Ui = host.Orvek.Engine.Ui;
            const R = host.Orvek.Engine.Rendering;
            const M = host.Orvek.Engine.Mathematics;
            const G = host.System.Collections.Generic;
            const assets = ts.AssetsPackageMgr.Instance;
            const Templates = host.Orvek.Engine.Templates.SceneTemplates;
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);
            const attempt = async (label, body) => { try { note(label, await body()); } catch (e) { note(label, 'ERR ' + e.message.split(',stack:')[0]); } };
            const frames = async (n) => { for (let i = 0; i < n; i++) await new Promise((done) => host.TimerManage.ins.WaitFrame(done)); };
            const make = async (key) => Templates.Instantiate(await ts.AssetsPackageMgr.LoadPrefab(key));

            (async () => {
                await attempt('registry', () => {
                    const ui = ts.UIManager.Instance;
                    const top = new Ui.UiComponent();
                    ui.layerDic.set_Item(7, top);
                    ui.stackList = new G['List<string>']();
                    ui.stackList.Add('bag');
                    ui.stackList.Add('shop');
                    ui.dic.set_Item('shop', new ts.UIInfo('shop', 3, true));
                    ui.curToastCount = 2.7;
                    return [ui.getLayerByUILayer(7) === top, ui.getLayerByUILayer(3) === null, ui.isTopUI('shop'), ui.isTopUI('bag'),
                        ui.dic.get_Item('shop').isOpening, ui.curToastCount, new ts.UIManager().stackList === null].join(' ');
                });

                await attempt('follow', () => {
                    const eye = R.Camera.main;
                    eye.orthographic = true;
                    eye.orthographicSize = 5;
                    const npc = new Core.SceneObject('npc');
                    const label = new Ui.UiComponent();
                    Ui.UiRoot.inst.AddChild(label);
                    const follow = npc.AddComponent(host.UIWorldFollow);
                    follow.gComp = label;
                    follow.offest = new M.Vector3(0, 1, 0);
                    follow.SetTarget(npc);
                    globalThis.npc = npc;
                    globalThis.label = label;
                    // A name plate held in the world at the npc, and a marker over a fixed point.
                    const plate = new Ui.UiComponent();
                    Ui.UiRoot.inst.AddChild(plate);
                    const holder = npc.AddComponent(host.UIWorldFollow);
                    holder.gComp = plate;
                    holder.SetTarget3D(npc);
                    globalThis.plate = plate;
                    const marker = new Ui.UiComponent();
                    Ui.UiRoot.inst.AddChild(marker);
                    const pin = new Core.SceneObject('pin').AddComponent(host.UIWorldFollow);
                    pin.gComp = marker;
                    pin.offest = new M.Vector3(5, 5, 0);
                    pin.SetPosition(new M.Vector3(-1, 0, 0));
                    return [label.x, label.y, marker.x, marker.y, follow.offest.y, pin.gComp === marker].join(' ');
                });

                await attempt('effects', async () => {
                    const effects = await make('ScreenEffects');
                    const helper = effects.GetComponent(host.PostProcessHelper);
                    // The helper takes the volume's own profile when it starts.
                    await frames(2);
                    const profile = helper.GlobalProfile;
                    const gray = profile.settings[0];
                    host.PostProcessHelper.SetFloat(gray.blend, 0.75);
                    const made = new Core.SceneObject('flash').AddComponent(R.ScreenEffectVolume);
                    made.sharedProfile = new R.ScreenEffectProfile();
                    const shake = made.sharedProfile.AddSettings(host.BoomShake);
                    shake.StartEffect(5);
                    made.priority = 1;
                    return [profile === helper.GlobalVolume.profile, profile.name, profile.settings.Count, profile.HasSettings(host.ScreenGlare),
                        profile.settings[1].active, gray.enabled.overrideState, helper.GlobalVolume.sharedProfile.settings[0].blend === gray.blend].join(' ');
                });

                await attempt('models', async () => {
                    const models = new host.AddModelToUI();
                    const loader = new Ui.UiContentLoader();
                    Ui.UiRoot.inst.AddChild(loader);
                    const uid = await models.Show(loader, 'body1', 'robe1', 'sword1');
                    const slots = models.GetModelContainer(uid);
                    models.SetModleScale(uid, 2, 2, 2);
                    models.SetModlePos(uid, 0, 1, 0);
                    const placed = [models.GetModel(uid).ChildCount, slots.Get(0).Transform.GetChild(0).Name, slots.Get(2).Transform.GetChild(0).Name,
                        models.GetModel(uid).LocalPosition.y].join(' ');
                    const again = await models.Update(uid, 'body1', '', '');
                    const ready = models.Show(loader, await ts.AssetsPackageMgr.LoadPrefab('robe1'));
                    models.Hide(ready);
                    const holder = await host.FGUIShowModel.GetWrapper('sword1');
                    const made = await host.UIShowModel.GetCreateModel('body1', 'robe1', 0.5);
                    const remade = await host.FGUIShowModel.GetCreateModel_1(made, 'body1', 'sword1');
                    return [placed, again === uid, ready > uid, holder.target.Name, remade === made, host.FGUIShowModel.ShowHpMp()].join(' ');
                });

                await attempt('stage', async () => {
                    await make('CreateRoleStage');
                    await frames(2);
                    const stage = host.CreateRole.ins;
                    const role = await stage.ChangeModel('body1', 'robe1');
                    stage.SetRoleRotate(30);
                    stage.PlayAnim();
                    stage.ShowEffect(2, 1);
                    stage.OpenDoor(() => globalThis.opened = true);
                    return [role.Name, stage.Transform.Find('Role').LocalEulerAngles.y.toFixed(1), stage.Transform.Find('Role/fs_show_1').SceneObject.ActiveSelf].join(' ');
                });

                await attempt('tweens', () => {
                    const box = new Core.SceneObject('box').Transform;
                    host.Tween.DoMove(box, new M.Vector3(4, 0, 0), 0.1, (t) => globalThis.moved = t.Position.x);
                    host.Tween.DoLocalRotation(new Core.SceneObject('spin').Transform, new M.Vector3(0, 90, 0), 0.1, true);
                    const score = new Ui.UiTextField();
                    host.Tween.DoNumberJump(score, 0, 100, 0.1);
                    host.Tween.DoShakeScale(new Core.SceneObject('pulse').Transform, 0.1);
                    host.Tween.DoShakePosition(new Core.SceneObject('quake').Transform, 0.1, 0.5);
                    host.Tween.DoShakeRotation(new Core.SceneObject('wobble').Transform, 0.1);
                    const chaser = new Core.SceneObject('chaser').Transform;
                    host.Tween.DoFollow(chaser, new M.Vector3(0, 0, 0), box, 100, (t) => globalThis.caught = t.Name);
                    globalThis.score = score;
                    const stopped = new Core.SceneObject('stopped').Transform;
                    host.Tween.DoLocalMove(stopped, new M.Vector3(9, 0, 0), 1, null);
                    host.Tween.DoKill(stopped);
                    globalThis.stopped = stopped;
                    return 'started';
                });

                await attempt('joystick', async () => {
                    await assets.LoadTextAsset('Joy');
                    Ui.UIPackage.AddPackage('Joy', ts.AssetsPackageMgr.VantorLoadFunc);
                    const view = Ui.UIPackage.CreateObject('Joy', 'Joy');
                    Ui.UiRoot.inst.AddChild(view);
                    const stick = new ts.JoystickModule(view);
                    stick.radius = 50;
                    globalThis.steered = [];
                    stick.onMove.Add((c) => steered.push(Math.round(c.data)));
                    stick.onEnd.Add(() => steered.push('end'));
                    Ui.Stage.inst.onTouchBegin.Add((c) => stick.Trigger(c));
                    return stick.radius;
                });

                await attempt('login', async () => {
                    await assets.LoadTextAsset('Login');
                    Ui.UIPackage.AddPackage('Login', ts.AssetsPackageMgr.VantorLoadFunc);
                    ts.GameLoginBinder.BindAll();
                    const view = Ui.UIPackage.CreateObject('Login', 'LoginView');
                    ts.GameLoginView.gameLoginView = view;
                    return [ts.GameLoginView.URL, view.m_account.text, view.m_password.text, view.m_btn.title,
                        ts.GameLoginView.gameLoginView === view].join(' ');
                });

                await attempt('window', () => {
                    host.FPSWidget.SetRecord('draw', 2);
                    host.WindowsQuit.QuitCallBack = () => {};
                    host.WindowsQuit.SetIsQuit(true);
                    const confirmed = host.WindowsQuit.GetIsQuit();
                    host.WindowsQuit.CancelQuit();
                    host.WindowsQuit.TopmostWindows(false);
                    host.WindowsQuit.ShowWindowsTitle();
                    host.WindowsQuit.ShowWindowsCloseBtn();
                    host.WindowsQuit.ResetWindows();
                    return [confirmed, host.WindowsQuit.GetIsQuit()].join(' ');
                });

                await attempt('parameters', () => {
                    const P = host.PostProcessHelper;
                    const glare = new host.ScreenGlare();
                    P.SetColor(glare.color, new M.Color(1, 0, 0, 1));
                    P.SetVec2(glare.centor, new M.Vector2(0.25, 0.5));
                    P.SetTexture(glare.noise, null);
                    const lift = new R.EffectVector3();
                    P.SetVec3(lift, new M.Vector3(1, 2, 3));
                    const count = new R.EffectInt();
                    P.SetInt(count, -2.9);
                    const on = new R.EffectBool();
                    P.SetBool(on, true);
                    const fade = new R.EffectFloat();
                    P.FloatTweenTo(1, 0, 0.1, fade);
                    const gray = new host.GrayScale();
                    P.SetFloat(gray.blend, 0.3);
                    // The parameters keep their values to themselves; the host reads them back.
                    globalThis.written = [glare, lift, count, on, fade, gray];
                    return [glare.power.overrideState, gray.enabled.overrideState].join(' ');
                });

                globalThis.ready = true;
            })();
            """, Content, Rules, devices: () => stageDriver = InstallScreen());
        // Declared after run, so it is disposed before it: the stage driver goes while the engine
        // under it still exists.
        using var driver = stageDriver;

        // The script awaits prefabs and frames, so nothing below may run until it has set ready;
        // only then are the touch listener, the door callback and the npc global in place.
        run.WaitFor("ready");
        // The user drags the stick; the door's clip ends; the npc walks on.
        Stage.inst.HandleTouchBegin(0, 1500f, 200f);
        // Gives the one onMove event whose rounded data becomes the -24 in steered. The touch must
        // have begun first, because the script passes touch begin to stick.Trigger.
        Stage.inst.HandleTouchMove(0, 1500f, 300f);
        // Ends the drag, which adds 'end' after the angle; the two entries together also prove
        // their order.
        Stage.inst.HandleTouchEnd(0, 1500f, 300f);
        // Finishes the door's clip by hand, as no real animation plays it out. The callback given
        // to OpenDoor sets opened, so this has to come before the stage is destroyed below.
        SceneObject.Find("CreateRoleStage/kaimen/CreateRole")!.GetComponent<AnimationEvent>()!.Complete();
        // Moved before the clock runs, so that the follow widgets have frames in which to catch up
        // with the new place.
        run.Eval("npc.Transform.Position = new host.Orvek.Engine.Mathematics.Vector3(2, -1, 0)");
        // The tweens checked below were started with 0.1, so 0.3 carries them to their ends: box
        // at 4, score at 100, fade at 0. The killed tween had a length of 1 and must leave its
        // object at 0.
        run.Scope.Run(0.3);
        // Takes the second set of readings after time has passed. The stage is closed, cleared and
        // destroyed first, which also proves that those calls work from a script. The plate is
        // read through its world object, since SetTarget3D holds it in the scene and not at screen
        // coordinates.
        run.Eval("""
            const stage = host.CreateRole.ins;
            stage.CloseDoor();
            stage.Clear();
            host.Orvek.Engine.Core.EngineObject.DestroyImmediate(stage.SceneObject);
            const held = plate.displayObject.worldObject.Transform.Position;
            seen.push('later=' + [label.x, label.y, held.x, held.y, globalThis.opened, globalThis.moved, globalThis.caught, score.text, stopped.LocalPosition.x,
                steered.join(',')].join(' '));
            """);
        Assert.Equal(
        [
            "registry=true true true false true 2 true",
            "follow=960 432 852 540 1 true",
            "effects=true Global (Instance) 2 true false true false",
            "models=1 robe1 sword1 1 true true sword1 true ",
            "stage=body1 30.0 true",
            "tweens=started",
            "joystick=50",
            "login=ui://rsx1bfmj7fhc2   登录 true",
            "window=true true",
            "parameters=false false",
            // The label stands over the point one unit above the npc, which walked to (2, -1): right of the middle.
            "later=1176 540 2 -1 true 4 chaser 100 0 -24,end",
        ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));

        // The order follows the script's written array: glare, lift, count, on, fade, gray. The
        // casts below rely on these positions.
        var written = Enumerable.Range(0, 6).Select(i => run.Eval("written[" + i + "]")!).ToArray();
        var glare = (ScreenGlare)written[0];
        // Checks colour, vector and texture in one tuple; null is the value the script itself
        // passed to SetTexture.
        Assert.Equal((Orvek.Engine.Mathematics.Color.red, 0.25f, null), (glare.color.value, glare.centor.value.x, glare.noise.value));
        // The count of -2 comes from -2.9, cut toward zero and not rounded to -3. The fade of 0 is
        // the end value of FloatTweenTo, reached during the run above.
        Assert.Equal((3f, -2, true, 0f, 0.3f), (((EffectVector3)written[1]).value.z, ((EffectInt)written[2]).value, ((EffectBool)written[3]).value,
            ((EffectFloat)written[4]).value, ((GrayScale)written[5]).blend.value));
        // The authored volume and the one the bundle made both render: the grey at the bundle's blend, the shake beside it.
        var sheets = ScreenEffectStack.Current.LastFrame.Select(b => b.Sheet).ToArray();
        // The 0.75 was written through the helper's copied profile, so finding it here shows that
        // the volume renders from that copy. The 0.3 of the parameters step went into a GrayScale
        // that belongs to no volume.
        Assert.Contains(sheets, m => m.shaderName == ScreenEffectShaders.Gray.name && m.GetFloat("_Blend") == 0.75f);
        // The shake comes from the volume on 'flash', whose profile and setting the script created
        // without any template.
        Assert.Contains(sheets, m => m.shaderName == ScreenEffectShaders.Shake.name);
    }

    /// <summary>What the application host gives the UI and the world: a stage the screen's size, and the main camera.</summary>
    private static UiStageDriver InstallScreen()
    {
        // The boot scene's main camera, with the screen-effect layer over its picture.
        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        // The object carries the main camera tag, and the script reads Camera.main in its follow
        // step, so the camera has to exist before the bundle's code runs.
        eye.AddComponent<Camera>();
        // The checks on ScreenEffectStack's last frame depend on this layer being on the camera.
        eye.AddComponent<ScreenEffectLayer>();
        // Needs a current engine runtime, which is why this method is handed to Start as the
        // devices callback and not called ahead of it.
        return UiStageDriver.Install(EngineRuntime.Current!);
    }
}
