using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Easel.Assets;
using Easel.Engine.Data.Nrbf;

namespace Easel.Bench;

/// <summary>
/// The bytes of "playerInfo.dat" made and read back in memory: our writer and reader against the
/// platform's reference binary serializer (bench only) on the same record.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class PlayerRecordBenchmarks
{
    private const string Library = "Easel.Assets";
    private readonly PlayerData record = new() { Int = 5, visibility = true };
    private BinaryFormatter formatter = null!;
    private readonly MemoryStream output = new();
    private byte[] ours = [];
    private byte[] reference = [];

    [GlobalSetup]
    public void SetUp()
    {
        // The generated benchmark process does not inherit the project's switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        formatter = new BinaryFormatter();
        ours = record.ToNrbf(Library);
        using var stream = new MemoryStream();
        formatter.Serialize(stream, record);
        reference = stream.ToArray();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public long ReferenceSerialize()
    {
        output.SetLength(0);
        formatter.Serialize(output, record);
        return output.Length;
    }

    [Benchmark, BenchmarkCategory("write")]
    public int NrbfWriterWrite() => record.ToNrbf(Library).Length;

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int ReferenceDeserialize()
    {
        using var stream = new MemoryStream(reference, writable: false);
        return ((PlayerData)formatter.Deserialize(stream)).Int;
    }

    [Benchmark, BenchmarkCategory("read")]
    public int NrbfReaderRead() => PlayerData.FromNrbf(NrbfReader.Read(ours, nameof(PlayerData))).Int;
}
