using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>The garage carousel. For now it holds the skins of its slots, which its builder gives it.</summary>
public class TransitionTransports : Behaviour
{
    // Set by the garage's builder: the skin of each slot, in slot order.
    public Skin[] _slotSkins = [];

    /// <summary>A new array with each slot's skin, in slot order.</summary>
    public Skin[] Skins => [.. _slotSkins];
}
