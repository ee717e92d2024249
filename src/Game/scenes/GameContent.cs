using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// Everything the "Game" scene is built from, loaded once per run: the level list, the tables, and the
/// templates made from them (pieces, transports, screens). Templates never run; each scene load copies them.
/// </summary>
public sealed partial class GameContent
{
    private GameContent(Runtime runtime, string root, LevelSet levels, PieceCatalog pieces, TransportCatalog transports)
    {
        Runtime = runtime;
        Root = root;
        Levels = levels;
        Pieces = pieces;
        Transports = transports;
    }

    public Runtime Runtime { get; }

    /// <summary>The data folder the content was read from.</summary>
    public string Root { get; }

    public LevelSet Levels { get; }

    public PieceCatalog Pieces { get; }

    public TransportCatalog Transports { get; }

    /// <summary>The colour themes and, made once, their skies and scenery materials.</summary>
    public ThemeTable Themes { get; private set; } = new();

    public BGColorMatetial[] ThemeMaterials { get; private set; } = [];

    /// <summary>The details each transport's skin sells.</summary>
    public DetailTable Details { get; private set; } = DetailTable.Empty;

    /// <summary>Reads the tables from <paramref name="root"/> (the data folder beside the program by default) and builds the templates.</summary>
    public static GameContent Load(Runtime runtime, string? root = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        root ??= ContentPaths.DefaultRoot;
        var content = new GameContent(runtime, root, LevelFiles.LoadAll(root), PieceCatalog.Load(root), TransportCatalog.Load(root));
        content.Themes = ThemeTable.Load(root);
        content.ThemeMaterials = content.Themes.BuildMaterials();
        content.Details = DetailTable.Load(root);
        foreach (var fault in content.Levels.Faults.Concat(content.Pieces.Faults).Concat(content.Transports.Faults).Concat(content.Themes.Faults).Concat(content.Details.Faults))
            runtime.Log.Error(fault.ToString());
        content.BuildTrackTemplates();
        content.BuildHumanTemplate();
        content.BuildTransportTemplates();
        content.BuildScreenTemplates();
        return content;
    }

    /// <summary>Piece templates per terrain kind, the start piece and the finish piece.</summary>
    partial void BuildTrackTemplates();

    /// <summary>The human runner's template.</summary>
    partial void BuildHumanTemplate();

    /// <summary>One transport template per vehicle type.</summary>
    partial void BuildTransportTemplates();

    /// <summary>Buttons, icons and screens.</summary>
    partial void BuildScreenTemplates();
}
