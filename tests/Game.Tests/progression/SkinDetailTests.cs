/*
 * Tests how the details of a skin switch each other on and off, how they are bought and restored
 * from saved flags, and how the gold flash runs. The constructor builds one skin with six linked
 * parts in a bare scene, and each test gets a fresh set because xUnit makes a new instance per
 * test. Callbacks append to a shared list, so a test can check the order of the changes as well as
 * the result. The flash tests move the clock themselves by ticking the runtime.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Tests.Progression;

/// <summary>
/// A small skin: two hats that exclude each other, a bull bar that replaces the stock bumper, and a roof box that
/// brings its rack. Every part has its own renderer; the bumper is shown, the rest start hidden.
/// </summary>
public sealed class SkinDetailTests : GameTest
{
    /// <summary>
    /// Gold recognises a flash by comparing a renderer's material with this one.
    /// </summary>
    private static readonly Material s_gold = new("Gold", Color.FromHex("#FFD700"));

    private readonly Skin _skin;
    private readonly Dictionary<string, SkinDetail> _parts = [];
    /// <summary>
    /// Each on or off callback in the order it came; it grows through a test unless cleared.
    /// </summary>
    private readonly List<(string Detail, bool On)> _told = [];

    public SkinDetailTests()
    {
        Runtime.RegisterScene("Details", _ => { });
        Runtime.LoadSceneNow("Details");
        var root = Runtime.CreateObject("Skin");
        _skin = root.AddComponent<Skin>();
        foreach (var name in new[] { "Cap", "Top hat", "Bumper", "Bull bar", "Roof rack", "Roof box" })
        {
            var obj = root.CreateChild(name);
            obj.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One));
            obj.AddComponent<MeshRenderer>(r => r.Material = new Material(name, Color.White));
            var detail = obj.AddComponent<SkinDetail>(d => d._title = name);
            detail.Init(on => _told.Add((name, on)), null);
            // Set on the game object directly, which reports nothing: the expected callback lists
            // below start with the first Select.
            obj.SetActive(name == "Bumper");
            _parts[name] = detail;
        }
        // Link looks parts up by name, so it can run only after the loop has filled the
        // dictionary.
        Link("Cap", off: ["Top hat"]);
        Link("Top hat", off: ["Cap"]);
        Link("Bull bar", off: ["Bumper"], onWhenOff: ["Bumper"]);
        Link("Roof box", on: ["Roof rack"]);
        // The bumper is a part but not a detail for sale. Saved flags go by position in this list:
        // 0 cap, 1 top hat, 2 bull bar, 3 roof rack, 4 roof box.
        _skin._skinDetails = [_parts["Cap"], _parts["Top hat"], _parts["Bull bar"], _parts["Roof rack"], _parts["Roof box"]];
    }

    /// <summary>
    /// The parts in off are switched off when this one goes on, those in on are switched on with
    /// it, and those in onWhenOff are switched on when it goes off. A list left null becomes an
    /// empty array.
    /// </summary>
    private void Link(string name, string[]? off = null, string[]? on = null, string[]? onWhenOff = null)
    {
        var d = _parts[name];
        d._deactiveIfIActiveDetail = [.. (off ?? []).Select(n => _parts[n])];
        d._activeIfIActiveDetail = [.. (on ?? []).Select(n => _parts[n])];
        d._activeIfIDeactiveDetail = [.. (onWhenOff ?? []).Select(n => _parts[n])];
    }

    private SkinDetail this[string name] => _parts[name];

    /// <summary>
    /// Names come in the order the constructor made the parts, whatever was switched last, so the
    /// bumper is listed after the hats and before the bull bar.
    /// </summary>
    private string[] Shown() => [.. _parts.Where(p => p.Value.GameObject.ActiveSelf).Select(p => p.Key)];

    [Fact]
    public void A_new_detail_costs_fifteen_hundred_and_is_neither_on_nor_bought()
    {
        // Made without a game object, so only the defaults are seen.
        var detail = new SkinDetail();
        Assert.Equal(1500, detail.Cost);
        Assert.False(detail.IsActive);
        Assert.False(detail.IsBought);
    }

    [Fact]
    public void Switching_on_one_hat_switches_off_the_other_even_when_it_is_bought()
    {
        this["Cap"].Buy();
        this["Cap"].Select();
        Assert.Equal(["Cap", "Bumper"], Shown());

        this["Top hat"].Select();

        Assert.Equal(["Top hat", "Bumper"], Shown());
        Assert.True(this["Cap"].IsBought);
        Assert.False(this["Cap"].IsActive);
        Assert.True(this["Top hat"].IsActive);
        Assert.False(this["Top hat"].IsBought); // switched on through no purchase: the state the garage calls "not bought, on"
        // The selected detail reports first, then the one it sends off. Selecting the cap reports
        // the top hat as off although it was not on: links run without looking at the current
        // state. Buying reports nothing here.
        Assert.Equal([("Cap", true), ("Top hat", false), ("Top hat", true), ("Cap", false)], _told);
    }

    [Fact]
    public void The_stock_part_goes_with_its_replacement_and_returns_when_the_replacement_is_switched_off()
    {
        this["Bull bar"].Select();
        Assert.Equal(["Bull bar"], Shown());

        this["Bull bar"].UnSelect();
        Assert.Equal(["Bumper"], Shown());
        Assert.True(this["Bumper"].IsActive);
        Assert.Equal([("Bull bar", true), ("Bumper", false), ("Bull bar", false), ("Bumper", true)], _told);
    }

    [Fact]
    public void Selecting_a_detail_that_is_on_runs_everything_again()
    {
        this["Roof box"].Select();
        Assert.Equal(["Bumper", "Roof rack", "Roof box"], Shown());
        // Takes the rack off while the box stays on, so the next Select has something to put
        // right.
        this["Roof rack"].UnSelect();
        _told.Clear();

        this["Roof box"].Select();

        // Both entries are needed to show a full rerun: the box reports on again and pulls its
        // rack back.
        Assert.Equal([("Roof box", true), ("Roof rack", true)], _told);
        Assert.Equal(["Bumper", "Roof rack", "Roof box"], Shown());

        // And the same for an exclusion: the hat that came back is sent off again.
        this["Top hat"].Select();
        // Goes around Select and its links, so both hats are now shown at once.
        this["Cap"].GameObject.SetActive(true);
        this["Top hat"].Select();
        Assert.False(this["Cap"].GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_tells_the_bought_callback_and_switches_nothing()
    {
        var bought = 0;
        // This test listens only for purchases, so the on/off callback is null.
        this["Roof box"].Init(null, () => bought++);
        this["Roof box"].Buy();
        Assert.Equal(1, bought);
        Assert.True(this["Roof box"].IsBought);
        Assert.False(this["Roof box"].IsActive);
        Assert.Equal(["Bumper"], Shown());
    }

    /// <summary>Frames of 1/16 s fall exactly on the flash's half seconds.</summary>
    [Fact]
    public void The_gold_flash_shows_three_times_for_half_a_second_and_ends_in_the_own_material_after_three_seconds()
    {
        var box = this["Roof box"];
        var rack = this["Roof rack"];
        // Selected first because a hidden detail does not flash. This also switches on the linked
        // rack.
        box.Select();
        var boxOwn = box.GetComponent<Renderer>()!.Material;
        var rackOwn = rack.GetComponent<Renderer>()!.Material;
        var start = Runtime.Time.Now;
        box.StartMaterialAnimating(s_gold);

        var timeline = new List<(double At, bool Box, bool Rack)>();
        do
        {
            // Sampled before the tick, so the list begins with the state at time 0, right after
            // the start.
            timeline.Add((Runtime.Time.Now - start, Gold(box), Gold(rack)));
            // A sixteenth is exact in binary, so the sum of the frames meets 0.5, 1.0 and 3.0
            // without rounding error.
            Runtime.Tick(1f / 16f);
        }
        while (Runtime.Time.Now - start <= 3.5);

        foreach (var (at, boxGold, rackGold) in timeline)
        {
            // Gold in the first half of each of three seconds. At 1.25 the remainder is 0.25, so
            // gold; at 1.5 it is 0.5, so the own material; at 3.25 the first condition already
            // says no.
            var expected = at < 3.0 && at % 1.0 < 0.5;
            Assert.True(expected == boxGold, $"at {at:0.0000} s the box is {(boxGold ? "gold" : "its own colour")}");
            Assert.Equal(boxGold, rackGold); // the linked rack flashes with it
        }
        Assert.False(box.IsFlashing);
        Assert.False(rack.IsFlashing);
        // The very same instance must come back, not one that only looks alike.
        Assert.Same(boxOwn, box.GetComponent<Renderer>()!.Material);
        Assert.Same(rackOwn, rack.GetComponent<Renderer>()!.Material);
    }

    /// <summary>Late frames (0.07 s each) do not stretch it: it ends on the first frame at or after 3 s.</summary>
    [Fact]
    public void The_gold_flash_keeps_to_its_times_when_frames_are_long()
    {
        var cap = this["Cap"];
        cap.Select();
        var start = Runtime.Time.Now;
        cap.StartMaterialAnimating(s_gold);
        var ended = Runtime.RunUntil(() => !cap.IsFlashing, 400);
        Assert.True(ended);
        // The end may come up to one frame of 1/60 s late, plus a little for rounding.
        Assert.InRange(Runtime.Time.Now - start, 3.0, 3.0 + 1.0 / 60.0 + 1e-6);

        // A hundred frames are 7 s of game time, so a flash that did not end would fail the range
        // below instead of hanging the test.
        var frames = 0;
        cap.StartMaterialAnimating(s_gold);
        start = Runtime.Time.Now;
        while (cap.IsFlashing && frames++ < 100) Runtime.Tick(0.07f);
        // The first frame past 3 s is the 43rd, at 3.01 s. Timing each half second from the late
        // frame before it would give six times 0.56 s, or 3.36 s, which is out of range.
        Assert.InRange(Runtime.Time.Now - start, 3.0, 3.07 + 1e-6);
    }

    [Fact]
    public void A_flash_started_again_or_cut_short_never_leaves_the_detail_gold()
    {
        var cap = this["Cap"];
        cap.Select();
        var own = cap.GetComponent<Renderer>()!.Material;
        cap.StartMaterialAnimating(s_gold);
        // A quarter of a second in is the middle of the first gold phase.
        Runtime.Tick(0.25f);
        Assert.True(Gold(cap));

        cap.StartMaterialAnimating(s_gold); // while gold
        Runtime.RunUntil(() => !cap.IsFlashing, 400);
        // Had the restart taken the material on show as the cap's own, the flash would end in
        // gold.
        Assert.Same(own, cap.GetComponent<Renderer>()!.Material);

        cap.StartMaterialAnimating(s_gold);
        this["Top hat"].Select(); // hides the cap mid-flash
        // No tick comes between, so hiding a detail must end its flash and restore its material at
        // once.
        Assert.False(cap.IsFlashing);
        Assert.Same(own, cap.GetComponent<Renderer>()!.Material);

        // A hidden detail does not flash at all.
        cap.StartMaterialAnimating(s_gold);
        Assert.False(cap.IsFlashing);
        Assert.DoesNotContain(Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Flags follow the order of the skin's list. In the first row the rack is saved as off but
    /// still shows, because the box after it brings it along, and the bull bar sends the bumper
    /// off.
    /// </summary>
    public static TheoryData<bool[]?, bool[]?, string[]> Restores() => new()
    {
        // actives, boughts, then what is shown afterwards
        { [true, false, true, false, true], [true, false, true, false, true], ["Cap", "Bull bar", "Roof rack", "Roof box"] },
        // Not bought: left as the template made it, whatever the saved flag.
        { [true, true, true, true, true], [false, false, false, false, false], ["Bumper"] },
        // Bought but off: nothing is switched off, not even the stock part.
        { [false, false, false, false, false], [true, true, true, true, true], ["Bumper"] },
        // Shorter arrays restore what they cover.
        { [true], [true, true, true], ["Cap", "Bumper"] },
        { null, [true], ["Bumper"] },
        { [true], null, ["Bumper"] },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Saved_arrays_restore_bought_details_and_switch_on_those_saved_on(bool[]? actives, bool[]? boughts, string[] shown)
    {
        _skin.LoadSkinData(actives, boughts);

        // Sorted on both sides, as a row says which parts show and not in what order.
        Assert.Equal(shown.Order(), Shown().Order());
        // A detail is restored only where both arrays reach its position. With actives [true] and
        // boughts [true, true, true] just the cap ends up bought, and with either array null
        // nothing does.
        for (var i = 0; i < _skin.SkinDetails.Count; i++)
            Assert.Equal(boughts is not null && actives is not null && i < actives.Length && i < boughts.Length && boughts[i], _skin.SkinDetails[i].IsBought);
    }

    [Fact]
    public void Every_detail_on_buys_and_switches_on_each_detail_in_order()
    {
        new EveryDetailOn().GetSkinDetails(_skin);
        Assert.All(_skin.SkinDetails, d => Assert.True(d.IsBought));
        // The top hat, later in the list, sent the cap off; the bull bar sent the bumper off.
        Assert.Equal(["Bull bar", "Roof box", "Roof rack", "Top hat"], Shown().Order());
    }

    private static bool Gold(SkinDetail detail) => detail.GetComponent<Renderer>()!.Material == s_gold;
}
