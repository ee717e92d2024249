using System.Diagnostics;
using System.Text;
using System.Text.Json;
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.App;

/// <summary>
/// <c>--simulate --level all</c>: every level of the list played in one process, one after another in one headless
/// runtime with the content loaded once. Before each level the preferences start afresh (the --set-pref ones applied
/// again), the random source takes the seed again and the physics starts from a fresh world, so each level plays
/// close to the way it plays in a process of its own (within 2 % of its race time).
/// </summary>
public static class SimulationAllLevels
{
    /// <summary>The result of a level the content check refused (not played).</summary>
    public const string Refused = "Refused";

    /// <summary>Plays every level; writes one JSON line per level and then the summary line. False when some level's run did not go the way asked (its line has an "error").</summary>
    public static bool Run(Runtime runtime, GameContent content, AppOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        runtime.Physics.FreshWorldPerScene = true;
        var summary = new Summary();
        var clock = Stopwatch.StartNew();
        var gameStart = runtime.Time.Now;
        for (var level = 1; level <= content.Levels.Levels.Count; level++)
        {
            // A level the content check refuses would only wait at the start line: it is logged and skipped.
            var data = content.Levels.Levels[level - 1];
            var faults = ContentValidator.CheckLevel(data, content.Pieces, content.Transports);
            if (faults.Count > 0)
            {
                runtime.Log.Error($"Level {level} ({data.Source}) cannot be played: {string.Join("; ", faults)}");
                var refused = new SimulationResult(level, Refused, 0, 0, []);
                output.WriteLine(refused.ToJson());
                summary.Add(refused);
                continue;
            }
            runtime.Prefs.DeleteAll();
            PresetPreferences.Apply(runtime.Prefs, options.Preferences);
            Languages.Start(runtime.Prefs, options.Language);
            if (options.Seed is { } seed) runtime.Random.Reseed(seed);
            var result = Simulation.Run(runtime, content, level, options.Policy, options.MaxSeconds, options.Seed ?? 0, options.Reward);
            output.WriteLine(result.ToJson());
            summary.Add(result);
        }
        output.WriteLine(summary.ToJson(runtime.Time.Now - gameStart, clock.Elapsed.TotalSeconds));
        return summary.Errors == 0;
    }

    private sealed class Summary
    {
        private int _levels;
        private int _wins;
        private int _fails;
        private int _timeouts;
        private int _refused;
        private double _raceSeconds;

        public int Errors { get; private set; }

        public void Add(SimulationResult result)
        {
            _levels++;
            if (result.Error is not null) Errors++;
            _raceSeconds += result.Seconds;
            switch (result.Result)
            {
                case SimulationResult.Win: _wins++; break;
                case SimulationResult.Fail: _fails++; break;
                case Refused: _refused++; break;
                default: _timeouts++; break;
            }
        }

        /// <summary>{"levels","wins","fails","timeouts","refused","raceSeconds","gameSeconds","wallSeconds","speed"}: game seconds include menus and run-outs, speed is game seconds per wall second.</summary>
        public string ToJson(double gameSeconds, double wallSeconds)
        {
            using var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteNumber("levels", _levels);
                json.WriteNumber("wins", _wins);
                json.WriteNumber("fails", _fails);
                json.WriteNumber("timeouts", _timeouts);
                json.WriteNumber("refused", _refused);
                json.WriteNumber("raceSeconds", Math.Round(_raceSeconds, 2));
                json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 2));
                json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
                json.WriteNumber("speed", wallSeconds > 0 ? Math.Round(gameSeconds / wallSeconds, 1) : 0);
                json.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }
}
