// The sample game: what a content author starts from. Everything here goes through the host
// bindings under the global `host`; nothing else of the host is reachable from a script.
const ts = host.OrvekTS;
const ui = host.Orvek.Engine.Ui;
const Color = host.Orvek.Engine.Mathematics.Color;
const Log = ts.Log;

Log.setDeBug();
Log.log('示例', '脚本入口');

// ---- the screen: a title, a status line and a button, all built in code with the toolkit ----
// Desktop builds keep a constant pixel size, so the layout follows the root's size.
const root = ui.UiRoot.inst;
const screen = new ui.UiComponent();
screen.name = 'screen';
screen.MakeFullScreen();
root.AddChild(screen);
const W = screen.width, H = screen.height;

function text(name, value, size, y, color) {
    const field = new ui.UiTextField();
    field.name = name;
    field.fontSize = size;
    field.color = color;
    field.align = ui.AlignType.Center;
    field.SetSize(W, size * 1.6);
    field.SetXY(0, y);
    field.text = value;
    screen.AddChild(field);
    return field;
}

const background = new ui.UiImage();
background.SetSize(W, H);
background.color = new Color(0.09, 0.12, 0.19, 1);
screen.AddChild(background);

const title = text('title', 'Orvek 示例', 72, H * 0.18, new Color(0.91, 0.72, 0.29, 1));
const status = text('status', '', 30, H * 0.42, new Color(0.9, 0.92, 0.96, 1));
const detail = text('detail', '', 24, H * 0.52, new Color(0.6, 0.66, 0.76, 1));

const button = new ui.UiButton();
button.name = 'button';
button.SetSize(320, 84);
button.SetXY((W - 320) / 2, H * 0.68);
const face = new ui.UiImage();
face.SetSize(320, 84);
face.color = new Color(0.2, 0.45, 0.75, 1);
face.touchable = false;
button.AddChild(face);
const label = new ui.UiTextField();
label.SetSize(320, 84);
label.fontSize = 32;
label.color = new Color(1, 1, 1, 1);
label.align = ui.AlignType.Center;
label.verticalAlign = ui.VertAlignType.Middle;
label.touchable = false;
button.AddChild(label);
screen.AddChild(button);

// ---- a counter kept in the local preferences: how often this sample has started ----
const runs = host.LocalDataManage.GetInt('sample.runs', 0) + 1;
host.LocalDataManage.SaveInt('sample.runs', runs);
let clicks = 0;
label.text = '按下 (0)';
button.onClick.Add(() => {
    clicks++;
    label.text = '按下 (' + clicks + ')';
    send('点击 ' + clicks);
});

// ---- "TICK" drives the script timer; the timer refreshes the status line ----
let ticks = 0;
let echo = '等待回声';
ts.EventCenter.Instance.bind(ts.TSEvent.TICK, screen, () => {
    ticks++;
    ts.Timer.Instance.update();
});
ts.Timer.Instance.loop(screen, () => {
    status.text = 'TICK ' + ticks + ' · 第 ' + runs + ' 次启动 · ' + echo;
}, 0.1, 0, true);

// ---- the dev server: a WebSocket echo and a small JSON over HTTP ----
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
channel.ChannelMessage = (c, buffer) => {
    // The frame arrives as a script byte buffer; the packet buffer takes all of it in one call.
    const incoming = new ts.ByteBuffer();
    incoming.Push(buffer, 0, buffer.length);
    const packet = incoming.Unpack();
    const reader = net.GetReadBuffer();
    reader.Stream.Data = packet.ToArray();
    const run = reader.readInt();
    const message = reader.readString();
    net.ReleaseReadBuffer(reader);
    echo = '回声 #' + packet.ID + ': ' + message + ' (' + run + ')';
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

// ---- quit: the host calls these in this order before it disposes the script engine ----
ts.TSMain.Instance.JsOnApplicationQuit = () => Log.log('示例', '退出');
ts.TSMain.Instance.JsOnDispose = () => {
    ts.EventCenter.Instance.unbindAll(screen);
    net.DestroyAllChannel();
    Log.log('示例', '释放');
};

module.exports = { screen };
