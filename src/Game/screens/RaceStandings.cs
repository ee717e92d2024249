using System.Globalization;

namespace TerraRace.Game.Screens;

/// <summary>
/// The racers' places from their progress along the track: those through the finish first, in the order they
/// crossed it, then the others, furthest first. A racer takes a place only by getting ahead: level racers keep
/// the order they had, so the places do not flicker while two run side by side.
/// </summary>
public sealed class RaceStandings
{
    private readonly int[] _order;
    private readonly int[] _place;
    private readonly float[] _progress;
    private readonly List<int> _finished;
    private readonly string[] _captions;

    /// <param name="count">How many racers; racer i starts in place i + 1.</param>
    public RaceStandings(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _order = [.. Enumerable.Range(0, count)];
        _place = [.. Enumerable.Range(1, count)];
        _progress = new float[count];
        _finished = new List<int>(count);
        _captions = [.. Enumerable.Range(1, count).Select(p => Caption(p, count))];
    }

    /// <summary>The place of <paramref name="racer"/> as the HUD shows it ("2nd / 4"); made once, so a frame allocates nothing.</summary>
    public string CaptionOf(int racer) => _captions[_place[racer] - 1];

    public int Count => _order.Length;

    /// <summary>The racers in place order (first place first).</summary>
    public IReadOnlyList<int> Order => _order;

    /// <summary>1-based place of <paramref name="racer"/>.</summary>
    public int PlaceOf(int racer) => _place[racer];

    /// <summary>
    /// Takes every racer's progress (0 at the start, 1 at the finish line, beyond it past the line) and orders them
    /// afresh. Racers reaching the finish in the same update cross it furthest first.
    /// </summary>
    public void Update(ReadOnlySpan<float> progress)
    {
        if (progress.Length != _order.Length) throw new ArgumentException($"Expected {_order.Length} racers' progress, got {progress.Length}.", nameof(progress));
        for (var i = 0; i < progress.Length; i++)
        {
            if (!float.IsNaN(progress[i])) _progress[i] = progress[i];
        }
        // Those crossing now join the finished, furthest first.
        var before = _finished.Count;
        for (var i = 0; i < progress.Length; i++)
        {
            if (_progress[i] < 1f || _finished.Contains(i)) continue;
            var at = _finished.Count;
            while (at > before && _progress[_finished[at - 1]] < _progress[i]) at--;
            _finished.Insert(at, i);
        }

        // A stable insertion sort from the last order: only a racer strictly ahead moves up.
        for (var k = 1; k < _order.Length; k++)
        {
            var racer = _order[k];
            var j = k - 1;
            while (j >= 0 && Ahead(racer, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = racer;
        }
        for (var k = 0; k < _order.Length; k++) _place[_order[k]] = k + 1;
    }

    private bool Ahead(int a, int b)
    {
        var fa = _finished.IndexOf(a);
        var fb = _finished.IndexOf(b);
        if (fa >= 0 || fb >= 0) return fa >= 0 && (fb < 0 || fa < fb);
        return _progress[a] > _progress[b];
    }

    /// <summary>"1st / 4", "2nd / 4", "11th / 12": a place out of <paramref name="count"/>.</summary>
    public static string Caption(int place, int count) =>
        string.Format(CultureInfo.InvariantCulture, ScreenTexts.Standing, ScreenTexts.Place(place), count);
}
