namespace TerraRace.Game.Transports;

/// <summary>Every transport a racer can ride. The values are stored in level files (by name) and in the preferences.</summary>
public enum ETransportType
{
    Human = 0,
    Car = 1,
    Ship = 2,
    Helicopter = 3,
    Deltaplan = 4,
    Bur = 5,
    Buggy = 6,
    Train = 7,
    Byke = 8,
    Bycicle = 9,
    Kayak = 10,
}
