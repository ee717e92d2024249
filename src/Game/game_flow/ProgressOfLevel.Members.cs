using TerraRace.Engine;

namespace TerraRace.Game;

public partial class ProgressOfLevel
{
    // Set in the scene: every racer shown on the bar, and the bar.
    internal Member[] _members = [];
    internal ProgressOfLevelUI? _progressOfLevelUI;

    partial void UpdateMembers()
    {
        if (_progressOfLevelUI is null) return;
        foreach (var member in _members)
        {
            if (member.TransformationControl?.Transport is { } transport && transport.Alive())
                _progressOfLevelUI.UpdatePosition(member, Distance(transport.Transform.Position.Z));
        }
    }
}
