namespace Easel.Engine.Services;

/// <summary>The desktop's trash: files moved there can be brought back by the person.</summary>
public interface ITrash
{
    /// <summary>
    /// Moves the file at <paramref name="path"/> to the trash. Null when it is there, else why not, in
    /// words for the person; the file is then where it was.
    /// </summary>
    string? MoveToTrash(string path);

    /// <summary>
    /// Puts the file this trash last took from <paramref name="path"/> back there. Null when it is
    /// back, else why not, in words for the person (something standing at the path now, say).
    /// </summary>
    string? PutBack(string path) => "This trash cannot put files back.";
}

/// <summary>The stand-in where there is no trash: it moves nothing and says so.</summary>
public sealed class NoTrash : ITrash
{
    /// <inheritdoc />
    public string? MoveToTrash(string path) => "There is no trash on this computer.";
}
