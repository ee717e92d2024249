using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>Writes the level number (levels completed plus one, never wrapped) into every level label.</summary>
public class LevelUI : Behaviour
{
    private Text[] _levelsCount = null!;
    private LevelController _levelController = null!;

    /// <summary>The labels to write, and the level counter they show.</summary>
    public void Bind(Text[] levelsCount, LevelController levelController)
    {
        _levelsCount = levelsCount;
        _levelController = levelController;
    }

    internal IReadOnlyList<Text> LevelsCount => _levelsCount;

    protected override void Awake()
    {
        Binding.Require(_levelsCount, this);
        Binding.Require(_levelController, this);
    }

    protected override void Start() => Set(_levelController.CurrentLevel + 1);

    public void Set(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _levelsCount)
        {
            if (label.Alive()) label.Value = text;
        }
    }
}
