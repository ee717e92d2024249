using TerraRace.Engine.Diagnostics;
using TerraRace.Game.Content;
using TerraRace.Game.Screens;

namespace TerraRace.Tests;

/// <summary>The shipped language files, read once, with English current: the texts every test starts from.</summary>
internal static class EnglishTexts
{
    private static readonly Lazy<LanguageFiles> s_files = new(() => LanguageFiles.Load(RepoContent.Root));

    public static void Install() => Languages.Install(s_files.Value, new Log(null, null, capture: false));
}
