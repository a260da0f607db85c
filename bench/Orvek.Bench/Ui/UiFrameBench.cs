using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Bench.Ui;

/// <summary>
/// One frame of a screen with 2,000 toolkit objects: some move and turn, then the draw list is
/// rebuilt. The baseline writes the same number of quads straight into a draw list, so the
/// ratio is the price of the tree walk. Goal: under 1 ms and 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private const int Panels = 100;
    private const int ChildrenPerPanel = 19; // 100 panels + 1,900 children = 2,000 objects

    private readonly DrawList _list = new(4096);
    private UiDrawContext _context = null!;
    private readonly List<UiObject> _moving = new();
    private int _frame;

    private sealed class BenchTexture : ITexture
    {
        public int Width => 64;
        public int Height => 64;
        public bool IsRenderTarget => false;
        public bool IsAlive => true;
    }

    private Orvek.Engine.Testing.HeadlessEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The toolkit belongs to an engine: a fresh one gives a fresh stage and root.
        _engine = new Orvek.Engine.Testing.HeadlessEngine();
        Stage.inst.contentScaler.SetScaleWithScreenSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
        Stage.inst.SetSize(1280, 720);
        var tex = new UiTexture(new BenchTexture());
        for (int p = 0; p < Panels; p++)
        {
            var panel = new UiComponent { clipChildren = p % 4 == 0 };
            panel.SetXY(p % 10 * 190, p / 10 * 105);
            panel.SetSize(180, 100);
            UiRoot.inst.AddChild(panel);
            for (int c = 0; c < ChildrenPerPanel; c++)
            {
                UiObject child = (c % 4) switch
                {
                    0 => new UiImage { texture = tex },
                    1 => new UiTextField { text = "等级 " + c, fontSize = 18, align = AlignType.Center },
                    2 => new UiContentLoader { texture = tex, fill = FillType.Scale },
                    _ => new UiImage(),
                };
                child.SetXY(c * 9, c * 5);
                child.SetSize(40, 20);
                child.SetPivot(0.5f, 0.5f);
                panel.AddChild(child);
                if (c % 3 == 0) _moving.Add(child);
            }
        }
        _context = new UiDrawContext(_list);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int RawQuads()
    {
        _list.Clear();
        var uv = new Vector4(0, 0, 1, 1);
        for (int i = 0; i < Panels * (ChildrenPerPanel + 1); i++)
            _list.AddQuad(Matrix3x2.CreateTranslation(i, i), 40, 20, null, uv, DrawColor.White, BlendMode.Normal);
        return _list.Count;
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        float d = _frame % 60;
        foreach (var o in _moving)
        {
            o.x = d;
            o.rotation = d * 6;
        }
        Stage.inst.BuildDrawList(_context);
        return _list.Count;
    }
}
