
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Content;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>
/// Everything the "Game" scene is built from, loaded once per run: the level list, the tables, and the
/// templates made from them, each set by a class of its own (track, runner and vehicles, screens, garage, shop) and
/// gathered in the converter table. Templates never run; each scene load copies them.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<ETransportType, Transport> _vehicleTemplates = [];
    private EconomyTable? _economy;

    private readonly VehicleTuningTable _tuning;

    private GameContent(Runtime runtime, string root, ContentTables tables)
    {
        Runtime = runtime;
        Root = root;
        Levels = tables.Levels;
        Pieces = tables.Pieces;
        Transports = tables.Transports;
        Themes = tables.Themes;
        ThemeMaterials = Themes.BuildMaterials();
        Details = tables.Details;
        _tuning = tables.Tuning;
        foreach (var fault in Levels.Faults.Concat(Pieces.Faults).Concat(Transports.Faults).Concat(Themes.Faults).Concat(Details.Faults))
            runtime.Log.Error(fault.ToString());
        Texts = tables.Texts;
        Languages.Install(Texts, runtime.Log);
        Track = TrackTemplates.Build(runtime, Pieces, Converter);
        HumanTemplate = BuildTransportTemplates();
        Screens = new ScreenTemplates(runtime, Converter);
        Garage = new GarageTemplates(runtime, Converter);
        Shop = new ShopTemplates(runtime);
        // Every screen's text is known now: the font atlas is made beside the scene build and the first frame takes it.
        if (!runtime.Options.Headless) UiSystem.For(runtime).Fonts.BuildInBackground();
    }

    public Runtime Runtime { get; }

    /// <summary>The data folder the content was read from.</summary>
    public string Root { get; }

    public LevelSet Levels { get; }

    public PieceCatalog Pieces { get; }

    public TransportCatalog Transports { get; }

    /// <summary>The colour themes and, made once, their skies and scenery materials.</summary>
    public ThemeTable Themes { get; }

    public BGColorMatetial[] ThemeMaterials { get; }

    /// <summary>The details each transport's skin sells.</summary>
    public DetailTable Details { get; }

    /// <summary>The screens' texts in every language; English is current until the run picks its language.</summary>
    public LanguageFiles Texts { get; }

    /// <summary>What every scene's level-data converter is filled from.</summary>
    public ConverterTable Converter { get; } = new();

    public TrackTemplates Track { get; }

    /// <summary>The runner's template.</summary>
    public Human HumanTemplate { get; }

    /// <summary>The vehicle templates by type (the runner is built apart).</summary>
    public IReadOnlyDictionary<ETransportType, Transport> VehicleTemplates => _vehicleTemplates;

    public ScreenTemplates Screens { get; }

    public GarageTemplates Garage { get; }

    public ShopTemplates Shop { get; }

    /// <summary>How many bots race beside the player (at most one per free start slot).</summary>
    public int BotCount { get; set; } = 3;

    /// <summary>The reward values, the upgrade keys and the unlock schedule, read once; their faults are logged.</summary>
    public EconomyTable Economy
    {
        get
        {
            if (_economy is not null) return _economy;
            _economy = EconomyTable.Load(Root);
            foreach (var fault in _economy.Faults) Runtime.Log.Error(fault.ToString());
            return _economy;
        }
    }

    /// <summary>
    /// Reads the tables from <paramref name="root"/> (the data folder beside the program by default), or takes them as
    /// <paramref name="tables"/> read from that folder already, and builds the templates.
    /// </summary>
    public static GameContent Load(Runtime runtime, string? root = null, ContentTables? tables = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        root ??= ContentPaths.DefaultRoot;
        return new GameContent(runtime, root, tables ?? ContentTables.Read(root));
    }

    /// <summary>The runner first, then one template per vehicle type; the table's faults are logged after the vehicles.</summary>
    private Human BuildTransportTemplates()
    {
        var tuning = _tuning;
        // The vehicles log the faults of the table itself; the runner only what it misses.
        var human = HumanTemplates.Build(Runtime, tuning.Find(ETransportType.Human),
            Transports.Find(ETransportType.Human)?.Template ?? "Human", Details.Find(ETransportType.Human));
        Converter.AddTransport(ETransportType.Human, human);

        var faults = new List<ContentFault>(tuning.Faults);
        foreach (var type in TransportTemplates.Vehicles)
        {
            var template = TransportTemplates.Build(Runtime, type, tuning.Find(type), faults, Details.Find(type));
            _vehicleTemplates[type] = template;
            Converter.AddTransport(type, template);
        }
        foreach (var fault in faults) Runtime.Log.Error(fault.ToString());
        return human;
    }
}

/// <summary>
/// The data folder's tables, read and checked (their faults are logged when the content is built from them). Reading
/// them needs no runtime and no window, so it may run on another thread, e.g. while the window opens.
/// </summary>
public sealed record ContentTables(LevelSet Levels, PieceCatalog Pieces, TransportCatalog Transports, ThemeTable Themes,
    DetailTable Details, LanguageFiles Texts, VehicleTuningTable Tuning)
{
    public static ContentTables Read(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new(LevelFiles.LoadAll(root), PieceCatalog.Load(root), TransportCatalog.Load(root), ThemeTable.Load(root),
            DetailTable.Load(root), LanguageFiles.Load(LanguageFiles.RootFor(root)), VehicleTuningTable.Load(root));
    }
}
