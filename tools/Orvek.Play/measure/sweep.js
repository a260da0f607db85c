// The measurement of a camera sweep: the large map loads through the map manager, the map
// camera follows a point that sweeps the map for 60 seconds in six lanes, then the map is
// destroyed and what it loaded is given back. The measuring run reads the counts at the marks.
const ts = host.OrvekTS;
const { Vector3, Color } = host.Orvek.Engine.Mathematics;
const { SceneObject, EngineObject, Time } = host.Orvek.Engine.Core;
const Templates = host.Orvek.Engine.Templates.SceneTemplates;
const Log = ts.Log;
const assets = ts.AssetsPackageMgr.Instance;
const SECONDS = 60;
const LANES = 6;

Log.setDeBug();

async function template(key) {
    return Templates.InstantiateAsync(await ts.AssetsPackageMgr.LoadPrefab(key), null);
}

async function sweep() {
    const game = await template('Game');
    const tile = await template('tile');
    tile.SetActive(false);
    host.TilesPool.SetTilePrefab(tile);
    const description = 'map/grid64.json';
    const text = (await assets.LoadTextAsset(description)).Text;
    Log.logWarning('sweep', 'baseline');

    new ts.MapManager();
    const map = SceneObject.Find('MapView/map_layer').GetComponent(host.Map2D);
    map.StartLoad('grid64', text);
    const camera = host.Orvek.Engine.Rendering.Camera.main;
    camera.orthographic = true;
    camera.orthographicSize = ui().height / 2 / 64;
    const follow = camera.SceneObject.GetComponent(host.Map2DCamera);
    follow.cameraOffset = new Vector3(0, 0, -80);
    follow.SetCurMap(map);
    const point = new SceneObject('sweep point');
    follow.SetFollowTarget(point);

    const start = Time.TimeSinceStart;
    const lane = map.Row / LANES;
    const done = ts.Timer.Instance.loop(point, () => {
        const t = Math.min((Time.TimeSinceStart - start) / SECONDS, 1);
        const along = t * LANES;
        const i = Math.min(Math.floor(along), LANES - 1);
        const f = along - i;
        const x = (i % 2 === 0 ? f : 1 - f) * map.Col;
        point.Transform.Position = new Vector3(x, -(i + 0.5) * lane, 0);
        if (t < 1) return;
        ts.Timer.Instance.clear(done);
        follow.SetCurMap(null);
        follow.SetFollowTarget(null);
        EngineObject.Destroy(SceneObject.Find('MapView'));
        EngineObject.Destroy(point);
        assets.ReleaseAsset(description);
        Log.logWarning('sweep', 'destroyed');
        // Picture loads still running complete and give themselves back; then what no handle holds
        // any more goes, and the bundles only it kept open close.
        ts.Timer.Instance.once(game, () => {
            assets.UnloadUnusedAssets();
            Log.logWarning('sweep', 'done');
        }, 2);
    }, 0, 0, true);
}

function ui() {
    return host.Orvek.Engine.Ui.UiRoot.inst;
}

ts.EventCenter.Instance.bind(ts.TSEvent.TICK, ui(), () => ts.Timer.Instance.update());
sweep().catch((e) => Log.logError('sweep', (e && e.stack) || String(e)));
