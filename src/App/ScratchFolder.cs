namespace TerraRace.App;

/// <summary>The data folder of a run: the one asked for, the default one (null), or a fresh temporary one deleted afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly bool _owned;

    private ScratchFolder(string? path, bool owned)
    {
        Path = path;
        _owned = owned;
    }

    public string? Path { get; }

    /// <summary><paramref name="path"/> when given; otherwise a temporary folder when <paramref name="temporary"/>, else the default data folder.</summary>
    public static ScratchFolder For(string? path, bool temporary)
    {
        if (path is not null || !temporary) return new ScratchFolder(path, owned: false);
        var scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "terrarace-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        return new ScratchFolder(scratch, owned: true);
    }

    public void Dispose()
    {
        if (!_owned || Path is null) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
