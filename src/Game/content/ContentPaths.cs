namespace TerraRace.Game.Content;

/// <summary>Where the content lives inside the data folder, and how its files are named in messages.</summary>
public static class ContentPaths
{
    public const string LevelsFolder = "levels";
    public const string LevelList = "levels/levels.json";
    public const string Pieces = "tuning/pieces.json";
    public const string Transports = "tuning/transports.json";
    public const string Details = "tuning/details.json";

    /// <summary>A file as messages name it, relative to the content folder checked: "levels/level07.json".</summary>
    public static string Display(string relativePath) => relativePath.Replace('\\', '/');

    /// <summary>The data folder shipped beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "data");
}
