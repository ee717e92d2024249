using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

public enum EBGColor { Green = 0, White = 1, Red = 2, Pink = 3, Blue = 4, Yellow = 5 }

public enum EChangeColorObjectType { Grass = 0, Tree = 1, BG = 2 }

/// <summary>A material for one kind of recolourable scenery in a theme.</summary>
[Record]
public sealed class BGMateialObjectType
{
    public Material? Material;
    public EChangeColorObjectType Type;
}

/// <summary>One colour theme: its sky and its scenery materials.</summary>
[Record]
public sealed class BGColorMatetial
{
    public EBGColor BGColor;
    public SkyMaterial? SkyBox;
    public List<BGMateialObjectType> bGMateialObjectTypes = [];
}

/// <summary>Gives the scenery and the sky the colour theme of the current level; the theme changes every <c>_countOfLevel</c> levels.</summary>
public class BGColorController : Behaviour
{
    /// <summary>Themes in the cycle; the table may hold more entries than the cycle reaches.</summary>
    public const int CycleLength = 5;

    public int _countOfLevel = 6;
    private LevelController _levelController = null!;
    public BGColorMatetial[] _BGColorMatetials = [];

    /// <summary>The level counter the theme follows.</summary>
    public void Bind(LevelController levelController) => _levelController = levelController;

    protected override void Awake() => Binding.Require(_levelController, this);

    protected override void Start()
    {
        if (_BGColorMatetials.Length == 0) return;
        var index = ThemeIndex(_levelController.CurrentLevel, _countOfLevel);
        if (index >= _BGColorMatetials.Length)
        {
            Log.Error($"Colour theme {index} is asked for but the theme table has only {_BGColorMatetials.Length} entries.");
            return;
        }
        Init(_BGColorMatetials[index].BGColor);
    }

    /// <summary>The table entry for a count of completed levels: (levels div per-theme count) mod 5.</summary>
    public static int ThemeIndex(int currentLevel, int countOfLevel)
    {
        // A count below 1 would divide by zero: every level then gets a theme of its own.
        var perTheme = Math.Max(1, countOfLevel);
        var index = currentLevel / perTheme % CycleLength;
        return index < 0 ? index + CycleLength : index;
    }

    public void Init(EBGColor bGColor)
    {
        var entry = Array.Find(_BGColorMatetials, e => e is not null && e.BGColor == bGColor);
        if (entry is null) return;
        foreach (var target in FindObjectsOfType<ChangeBGColor>())
        {
            var record = entry.bGMateialObjectTypes.Find(r => r is not null && r.Type == target.Type);
            target.ChangeTo(record?.Material);
        }
        Runtime.Graphics.Sky = entry.SkyBox;
    }
}

/// <summary>Scenery that takes the colour theme's material of its kind.</summary>
public class ChangeBGColor : Behaviour
{
    public EChangeColorObjectType _changeColorObjectType;
    [RuntimeState] private MeshRenderer? _meshRenderer;

    public EChangeColorObjectType Type => _changeColorObjectType;

    public void ChangeTo(Material? material)
    {
        _meshRenderer ??= GetComponent<MeshRenderer>();
        if (_meshRenderer is not null) _meshRenderer.Material = material;
    }
}
