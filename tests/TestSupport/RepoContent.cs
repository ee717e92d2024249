
/*
 * Finds the repository's data folder by walking up from the running binaries, and copies it into a
 * temporary folder where a test can change files without touching the shipped ones.
 */
namespace TerraRace.Tests;

/// <summary>The content folder of the repository, and throw-away copies of it to break on purpose.</summary>
internal static class RepoContent
{
    /// <summary>
    /// The search runs once per process; if it fails, callers see a TypeInitializationException
    /// around the real error.
    /// </summary>
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TerraRace.slnx"))) return Path.Combine(dir.FullName, "data");
        }
        throw new DirectoryNotFoundException($"No TerraRace.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>A copy of the shipped content in a temporary folder; deleted on dispose.</summary>
    public static TempContent Copy() => new(Root);
}

internal sealed class TempContent : IDisposable
{
    private readonly TempFolder _folder = new("content-tests");

    public TempContent(string source)
    {
        Root = _folder.Path;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Replaces a copied file of the same name, or adds a new one.
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A file already gone is no error, but a missing folder throws.
    /// </summary>
    public void Delete(string relativePath) => File.Delete(Path.Combine(Root, relativePath));

    public void Dispose() => _folder.Dispose();
}
