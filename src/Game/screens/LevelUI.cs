using System.Globalization;
using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>Writes the level number (levels completed plus one, never wrapped) into every level label.</summary>
public class LevelUI : Behaviour
{
    // Set in the scene.
    internal Text[] _levelsCount = [];
    internal LevelController? _levelController;

    protected override void Start()
    {
        if (_levelController is not null) Set(_levelController.CurrentLevel + 1);
    }

    public void Set(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _levelsCount)
        {
            if (label.Alive()) label.Value = text;
        }
    }
}
