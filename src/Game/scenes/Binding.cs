
using TerraRace.Engine.Core;

namespace TerraRace.Game.Scenes;

/// <summary>The check a component that takes its parts through <c>Bind</c> makes when it wakes.</summary>
internal static class Binding
{
    /// <summary>Throws, naming the component, when it wakes without its parts.</summary>
    public static void Require(object? parts, Component owner)
    {
        if (parts is null) throw new InvalidOperationException($"{owner.GetType().Name} was not bound: call Bind with its parts");
    }
}
