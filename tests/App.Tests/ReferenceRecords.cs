namespace Easel.App.Tests;

// Records of other shapes, filed by the reference serializer under the name PlayerData.
[Serializable]
internal sealed class SwappedPlayerData
{
    public bool visibility = true;
    public int Int = 5;
}

[Serializable]
internal sealed class WidePlayerData
{
    public long Int = 5;
    public bool visibility = true;
}

[Serializable]
internal sealed class PaddedPlayerData
{
    public int Int = 5;
    public bool visibility = true;
    public string padding = new('x', 70_000);
}

[Serializable]
internal sealed class HalfPlayerData
{
    public int Int = 5;
}

// Members the writer has to lay out with care: absent and repeated texts, long and non-ASCII ones.
[Serializable]
public sealed class TextRecord
{
    public string? first;
    public string? second;
    public string? third;
    public int number;
    public double real;
}
