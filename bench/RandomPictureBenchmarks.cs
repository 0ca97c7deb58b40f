using BenchmarkDotNet.Attributes;
using Easel.Assets;
using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Bench;

/// <summary>
/// The random picture at the default size and at 2048 x 2048: a whole paint (draws, colours, pixel
/// store, apply, sprite) against the same number of float draws alone from the shared generator.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RandomPictureBenchmarks
{
    private World world = null!;
    private RandomAnimeGirlGenerator painter = null!;

    [Params(256, 2048)]
    public int Side { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        world = BenchWorld.Create();
        var view = world.CreateObject("Picture").Add<ImageView>();
        painter = world.CreateObject("Painter").Add<RandomAnimeGirlGenerator>();
        painter.imageComponent = view;
        painter.textureWidth = Side;
        painter.textureHeight = Side;
    }

    [Benchmark(Baseline = true)]
    public float DrawsAlone()
    {
        var rng = world.Rng;
        var last = 0f;
        for (var i = Side * Side; i > 0; i--)
            last = rng.Range(0.7f, 1.0f);
        return last;
    }

    [Benchmark]
    public void PaintAndApply() => painter.GenerateRandomAnimeGirl();
}
