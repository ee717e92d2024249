/*
 * Supplies the event names AnalyticsManager sends for tutorials and sessions, and enums describing
 * levels. BaseAnalyticsImplementation puts LevelType and LevelResult values into its parameters
 * unconverted, so renaming a member changes the logged or reported text.
 */
namespace Module.GeneralSDK;

/// <summary>The key enumerations of analytics events and the tutorial event names.</summary>
public static class AnalyticKeys
{
    public const string TutorialStart = "tutorial_start";
    public const string TutorialFinish = "tutorial_finish";
    public const string SessionStart = "session_start";
    public const string SessionFinish = "session_finish";

    public enum LevelType
    {
        Common = 0,
        Boss = 1,
        Bonus = 2,
    }

    public enum LevelResult
    {
        Win = 0,
        Lose = 1,
        Draw = 2,
        Exit = 3,
    }

    public enum LevelDifficult
    {
        Standard = 0,
        Easy = 1,
        Hard = 2,
    }
}
