namespace TerraRace.Game.Content;

/// <summary>One thing wrong with the content: the file, the field inside it and what is wrong.</summary>
public sealed record ContentFault(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}
