/*
 * Checks the garage from choosing a transport through buying, saving, hints and locks to leaving
 * for the game scene. A test that needs coins or a save puts them in place first; OpenGarage then
 * loads the scene, Settle lets the carousel come to rest, and Tap or Script sends input whose
 * outcome is read from the garage, the preferences or the disk. The helper properties look their
 * objects up at each use and so follow a reloaded scene, while buttons and details kept in locals
 * stay with the visit they came from. Write failures are provoked through the BeforeReplace hooks,
 * which can count a write or throw to stop it.
 */
using System.Numerics;
using Module.GeneralSDK;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.Storage;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>The real "Meta" scene, headless, built from the shipped content and driven by taps, keys and drags.</summary>
public sealed class GarageTests : GameTest
{
    /// <summary>
    /// Belongs to one runtime: OpenGarage loads it again when Runtime is no longer the one it was
    /// loaded for, and otherwise reuses it across visits.
    /// </summary>
    private GameContent? _content;

    /// <summary>
    /// Searched for at each use, so it yields the garage of the scene now loaded. Before OpenGarage
    /// there is none, and the next member access fails.
    /// </summary>
    private Garage Garage => Runtime.FindObjectOfType<Garage>()!;

    private TransitionTransports Carousel => Garage.Carousel!;

    private InputScript Script => InputSystem.For(Runtime).Script;

    /// <summary>
    /// The file the garage saves to. Tests write it beforehand, block it with a folder, or check
    /// that it was not created.
    /// </summary>
    private string SavePath => Path.Combine(Runtime.DataFolder.Path, Save.DefaultFileName);

    private float Spacing => MetaScene.SlotSpacing;

    /// <summary>Loads the garage and runs its first frame (the slots are made, slot 0 is selected).</summary>
    private void OpenGarage()
    {
        if (_content is null || _content.Runtime != Runtime)
        {
            _content = GameContent.Load(Runtime, RepoContent.Root);
            // Registration comes before the load by name below, and is repeated for a new runtime
            // together with its content.
            GameScene.Register(Runtime, _content);
        }
        Runtime.LoadSceneNow(MetaScene.Name);
        Runtime.Tick();
    }

    /// <summary>
    /// Runs real frames, 600 at the most, so timers and effects move on too. A drag or purchase
    /// test calls it first to start from a container that stands still.
    /// </summary>
    private void Settle() => Assert.True(Runtime.RunUntil(() => !Carousel.IsCentring, 600), "the carousel never came to rest");

    private float ContainerX => Carousel.Transform.LocalPosition.X;

    /// <summary>
    /// The container position that centres a slot is the slot's own local X negated: a stand at 10
    /// is centred with the container at -10. Later slots therefore have smaller targets, and moving
    /// toward them lowers ContainerX.
    /// </summary>
    private float TargetX(int slot) => -Carousel.Transports[slot].Transform.LocalPosition.X;

    private void Tap(Button button)
    {
        // A frame runs before the click is scripted and another after it, so callers can assert on
        // the result as soon as Tap returns.
        Runtime.Tick();
        Script.ClickElement(button.GetComponent<RectTransform>()!);
        Runtime.Tick();
    }

    /// <summary>
    /// Indexes the row of the transport now selected, so after a change of slot the same index
    /// means another detail.
    /// </summary>
    private SkinDetailButton Row(int index) => Garage.Row!.Buttons[index];

    /// <summary>
    /// Needs a detail of exactly this cost in the current row; First throws when the content has
    /// none. Callers rely on the runner in slot 0 having one at 1500, and one at 2500.
    /// </summary>
    private SkinDetailButton FirstCosting(int cost) => Garage.Row!.Buttons.First(b => b.SkinDetail!.Cost == cost);

    [Fact]
    public void Opening_selects_slot_0_and_slides_its_stand_to_the_centre_snapping_within_a_hundredth()
    {
        OpenGarage();
        Assert.Equal(_content!.Garage.Skins.Length, Carousel.Transports.Count);
        // One slot for each value of the enum: a transport type added without a skin in the
        // content fails here.
        Assert.Equal(Enum.GetValues<ETransportType>().Length, Carousel.Transports.Count);
        Assert.Equal(0, Carousel.IndexOfTransport);
        Assert.Same(Carousel.Transports[0], Carousel.CurrentTransport);
        Assert.False(Garage.LeftButton!.Interactable);
        Assert.True(Garage.RightButton!.Interactable);
        var skin = Carousel.Transports[0].Skin!;
        Assert.Equal(ETransportType.Human, skin.TransportType);
        // Compares order as well as membership. The saved arrays are read by position in
        // SkinDetails, so a button's row index can serve as the index into the save.
        Assert.Equal(skin.SkinDetails, Garage.Row!.Buttons.Select(b => b.SkinDetail));
        Assert.Equal(ScreenTexts.TransportName(ETransportType.Human), Garage.TransportName!.Value);
        // The slots lie along the world's z, as the nearest-slot search measures them.
        Assert.Equal(Spacing, MathF.Abs(Carousel.Transports[0].Transform.Position.Z - Carousel.Transports[1].Transform.Position.Z), 3);

        var target = TargetX(0);
        var distances = new List<float>();
        while (Carousel.IsCentring)
        {
            // Taken before the tick, so each entry is the distance at which a frame began, and the
            // last entry belongs to the frame that ended the motion.
            distances.Add(MathF.Abs(ContainerX - target));
            // Keeps a motion that never ends from hanging the test run.
            Assert.True(distances.Count < 600, "the centring never ended");
            Runtime.Tick();
        }
        // Exact equality is meant: the last frame puts the container on the target itself, where a
        // motion that only approached it would leave a remainder.
        Assert.Equal(target, ContainerX);
        Assert.True(distances[0] > 1f, "the container starts off centre");
        // The last frame of the motion began within the snap distance; every earlier one beyond it.
        Assert.True(distances[^1] <= TransitionTransports.SnapDistance && distances[^1] > 0f);
        Assert.All(distances[..^1], d => Assert.True(d > TransitionTransports.SnapDistance));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_new_selection_stops_the_old_motion_before_its_own_starts()
    {
        OpenGarage();
        // Without this the container would still be on its way to slot 0, and the three frames
        // below would start from an unknown place.
        Settle();
        Carousel.SetTransport(6);
        Runtime.RunFrames(3);
        var towardOne = TargetX(1);
        // Precondition for the rest of the test: the container must be beyond slot 1, so that
        // coming back means a rising X.
        Assert.True(ContainerX < towardOne, "on its way to slot 6 the container has passed slot 1");
        Carousel.SetTransport(1);
        // Only the new motion runs: the container comes back toward slot 1 every frame. Still pulled toward
        // slot 6 as well, it would settle half-way between the two.
        while (Carousel.IsCentring)
        {
            var before = ContainerX;
            Runtime.Tick();
            Assert.True(ContainerX > before, $"moved from {before} to {ContainerX}, away from slot 1");
        }
        Assert.Equal(towardOne, ContainerX);
        Assert.Same(Carousel.Transports[1], Carousel.CurrentTransport);
        Assert.Equal(Carousel.Transports[1].Skin!.SkinDetails, Garage.Row!.Buttons.Select(b => b.SkinDetail));
    }

    /// <summary>
    /// Shifts are in slot spacings, starting from slot 2 at rest; negative moves toward the next
    /// slot. The thresholds differ by direction: about 0.083 forward and 0.143 back, so a shift of
    /// -0.1 would select slot 3 while 0.1 would stay on 2. A shift of 3.5 puts the centre at
    /// position 2 - 3.5 = -1.5, which is 1.5 spacings from slot 0, and with no slot within one
    /// spacing the selection falls to 0.
    /// </summary>
    [Theory]
    [InlineData(-1f / 12f - 0.001f, 3)] // toward the next slot, past a twelfth of the spacing
    [InlineData(-1f / 12f + 0.001f, 2)]
    [InlineData(1f / 7f + 0.001f, 1)] // toward the previous slot, past a seventh
    [InlineData(1f / 7f - 0.001f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, 3)]
    [InlineData(0f, 2)]
    [InlineData(3.5f, 0)] // every slot farther than one spacing from the centre
    [InlineData(-12f, 0)]
    public void Releasing_a_drag_selects_by_the_distance_the_container_moved(float spacings, int selected)
    {
        OpenGarage();
        Carousel.SetTransport(2);
        // The release is judged by the distance moved, so the container has to stand exactly on
        // slot 2 before the drag begins.
        Settle();
        Carousel.OnBeginDrag();
        // Beginning a drag ends the centring; otherwise it would pull against the hand.
        Assert.False(Carousel.IsCentring);
        // Moves the container directly instead of through the pointer, which makes the shift exact
        // enough to test a thousandth either side of a threshold.
        Carousel.Transform.LocalPosition += new Vector3(spacings * Spacing, 0f, 0f);
        Carousel.OnDrag();
        Carousel.OnEndDrag();
        Assert.Equal(selected, Carousel.IndexOfTransport);
        Assert.Same(Carousel.Transports[selected], Carousel.CurrentTransport);
        Settle();
        Assert.Equal(TargetX(selected), ContainerX);
    }

    [Fact]
    public void The_container_follows_the_pointer_during_a_drag_and_the_release_picks_the_slot()
    {
        OpenGarage();
        Settle();
        var camera = Garage.Scroll!.Camera;
        // Projects a stand to the screen from its present position, so calling it again during the
        // drag shows how far the stand has moved.
        Vector2 Screen(int slot) { var p = camera.WorldToScreenPoint(Carousel.Transports[slot].Transform.Position); return new Vector2(p.X, p.Y); }
        var slot1 = Screen(1);
        var slot0 = Screen(0);
        // The gap of 100 also keeps the range checked below, 50 in from each stand, from being
        // empty.
        Assert.True(slot1.X > slot0.X + 100f, "the next slot stands to the right");

        // Drag slot 1's stand to where slot 0's stands; on the way it stays under the pointer.
        var y = 330f;
        Script.Drag(new Vector2(slot1.X, y), new Vector2(slot0.X, y), steps: 10);
        // Stops part-way through the ten steps, with the pointer still down between the two
        // stands.
        Runtime.RunFrames(6);
        Assert.False(Carousel.IsCentring);
        var pointerX = InputSystem.For(Runtime).PointerPosition.X;
        Assert.InRange(pointerX, slot0.X + 50f, slot1.X - 50f);
        // Screen(1) is evaluated anew here: the stand has moved since slot1 was taken, and must be
        // within 2 of the pointer.
        Assert.InRange(Screen(1).X - pointerX, -2f, 2f);
        // Enough further frames for the remaining steps and the release, which is what selects the
        // slot.
        Runtime.RunFrames(10);
        Assert.Equal(1, Carousel.IndexOfTransport);
        Settle();
        Assert.Equal(TargetX(1), ContainerX);
        Assert.Equal(ScreenTexts.TransportName(ETransportType.Car), Garage.TransportName!.Value);
    }

    [Fact]
    public void Arrows_and_arrow_keys_move_one_slot_and_stop_at_the_ends()
    {
        OpenGarage();
        // At slot 0 the left key has nowhere to go and the index must not wrap round to the last
        // slot.
        Script.PressKey(KeyCode.Left);
        Runtime.Tick();
        Assert.Equal(0, Carousel.IndexOfTransport);
        Script.PressKey(KeyCode.Right);
        Runtime.Tick();
        Assert.Equal(1, Carousel.IndexOfTransport);
        Assert.True(Garage.LeftButton!.Interactable);
        var last = Carousel.Transports.Count - 1;
        // Starts at 1 because the key press has already reached slot 1; with 8 slots, six taps
        // lead from 1 to 7.
        for (var i = 1; i < last; i++) Tap(Garage.RightButton!);
        Assert.Equal(last, Carousel.IndexOfTransport);
        Assert.False(Garage.RightButton!.Interactable);
        // Tap sends its click even though the button is not interactable, so this and the key
        // below try both ways past the end.
        Tap(Garage.RightButton!);
        Script.PressKey(KeyCode.Right);
        Runtime.Tick();
        Assert.Equal(last, Carousel.IndexOfTransport);
        Tap(Garage.LeftButton!);
        Assert.Equal(last - 1, Carousel.IndexOfTransport);
    }

    [Fact]
    public void Buying_a_1500_coin_detail_with_1500_coins_switches_it_on_with_confetti_and_gold_and_writes_the_file_once()
    {
        Prefs.SetInt(Coins.CoinsKey, 1500);
        OpenGarage();
        Settle();
        var writes = 0;
        // Set after the garage has opened and settled, so only writes caused by the purchase are
        // counted.
        Garage.SaveManager!.SaveFile!.BeforeReplace = _ => writes++;
        var button = FirstCosting(1500);
        var detail = button.SkinDetail!;
        Assert.False(button.ShowsSelected);
        Assert.True(button.BuyButton!.GameObject.ActiveInHierarchy);
        var cues = new List<TerraRace.Game.Cues.CueEvent>();
        TerraRace.Game.Cues.GameCues.For(Runtime).Listen(cues.Add);

        Tap(button.BuyButton!);

        // Exactly one purchase cue, carrying the price paid; a second cue would fail
        // Assert.Single.
        Assert.Equal(1500, Assert.Single(cues, c => c.Kind == TerraRace.Game.Cues.Cue.DetailBought).Value);
        Assert.Equal(0, Prefs.GetInt(Coins.CoinsKey));
        Assert.True(detail.IsBought && detail.IsActive && detail.GameObject.ActiveInHierarchy);
        Assert.False(button.BuyButton!.GameObject.ActiveSelf);
        Assert.False(button._closePanel!.GameObject.ActiveSelf);
        Assert.True(button.ShowsSelected);
        Assert.All(Garage.Confetti, c => Assert.True(c.IsPlaying));
        Assert.True(detail.IsFlashing);
        Assert.Equal("0", Garage.Wallet!.CountText.Value);
        Assert.Equal(1, writes);
        var human = SavedSkin(ETransportType.Human);
        // The saved arrays run parallel to SkinDetails, so the detail's position there is its
        // index in both of them.
        var at = Carousel.Transports[0].Skin!.SkinDetails.ToList().IndexOf(detail);
        Assert.True(human.additionalDetailBoughts![at] && human.additionalDetailActives![at]);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("the disk is full")]
    [InlineData("a folder stands in its place")]
    public void A_purchase_whose_save_cannot_be_written_is_cancelled_keeps_the_coins_and_says_so(string fault)
    {
        Prefs.SetInt(Coins.CoinsKey, 1500);
        // Puts the 1500 coins on disk, for the check after Restart to read back.
        Prefs.Save();
        OpenGarage();
        Settle();
        var button = FirstCosting(1500);
        var detail = button.SkinDetail!;
        var at = Garage.Row!.Buttons.ToList().IndexOf(button);
        // ToArray copies the flags before the tap. A lazy query would be evaluated afterwards and
        // compare the new state with itself.
        var before = Carousel.Transports[0].Skin!.SkinDetails.Select(d => (d.IsBought, d.IsActive, d.GameObject.ActiveSelf)).ToArray();
        // Both faults begin only after the garage has opened, so loading is undisturbed. The hook
        // throws ahead of the replacement; a folder at the save path leaves no place for the file.
        if (fault == "the disk is full") Garage.SaveManager!.SaveFile!.BeforeReplace = _ => throw new IOException("No space left on device");
        else Directory.CreateDirectory(SavePath);

        Tap(button.BuyButton!);

        Assert.Equal(1500, Prefs.GetInt(Coins.CoinsKey));
        Assert.Equal(before, Carousel.Transports[0].Skin!.SkinDetails.Select(d => (d.IsBought, d.IsActive, d.GameObject.ActiveSelf)));
        // Fetched again by index, so the check holds for whatever button the row shows after the
        // cancelled purchase.
        var again = Row(at);
        Assert.True(again.BuyButton!.GameObject.ActiveSelf && again._closePanel!.GameObject.ActiveSelf);
        Assert.False(again.ShowsSelected);
        Assert.All(Garage.Confetti, c => Assert.False(c.IsPlaying));
        Assert.False(detail.IsFlashing);
        Assert.True(Garage.Row!.NoticeShown);
        Assert.Equal(SkinDetailButtons.PurchaseCancelled, Garage.Row.Parts.Notice.Value);
        Assert.Contains(Errors, e => e.Contains(fault == "the disk is full" ? "No space left on device" : "a folder", StringComparison.Ordinal));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("was cancelled", StringComparison.Ordinal));
        // Turns seconds into frames at 60 a second, with two to spare, to pass the moment the
        // notice goes.
        Runtime.RunFrames((int)(SkinDetailButtons.NoticeSeconds * 60f) + 2);
        Assert.False(Garage.Row.NoticeShown);

        // A new runtime reads from disk, which shows that neither the coins nor the detail changed
        // there, beyond what the garage held in memory.
        Restart();
        Assert.Equal(1500, Prefs.GetInt(Coins.CoinsKey));
        OpenGarage();
        Settle();
        Assert.False(Row(at).SkinDetail!.IsBought);
    }

    [Fact]
    public void A_purchase_reaches_the_save_before_the_coins_are_taken_so_a_stop_between_the_two_favours_the_player()
    {
        Prefs.SetInt(Coins.CoinsKey, 1500);
        // Must come before the throwing hook is set: it writes the 1500 that the file is expected
        // to still hold at the end.
        Prefs.Save();
        OpenGarage();
        Settle();
        var order = new List<string>();
        Garage.SaveManager!.SaveFile!.BeforeReplace = _ => order.Add("save");
        // The preferences write fails: on the disk the process stops between the two writes.
        Prefs.BeforeReplace = _ =>
        {
            order.Add("preferences");
            throw new IOException("No space left on device");
        };
        var button = FirstCosting(1500);
        var at = Garage.Row!.Buttons.ToList().IndexOf(button);

        Tap(button.BuyButton!);

        // Equality of the whole list checks the order and also that each write was attempted once.
        Assert.Equal(["save", "preferences"], order);
        Assert.True(SavedSkin(ETransportType.Human).additionalDetailBoughts![at]);
        // Opens the preferences file afresh, because Prefs holds its values in memory and would
        // not show what a stopped process leaves behind.
        Assert.Equal(1500, new Preferences(Prefs.FilePath, Runtime.Log).GetInt(Coins.CoinsKey));
        // Only a failed save cancels a purchase. With the save written, a failing preferences
        // write brings up no cancellation notice.
        Assert.False(Garage.Row.NoticeShown);
    }

    [Fact]
    public void Links_in_the_garage_show_what_the_race_will_show()
    {
        Prefs.SetInt(Coins.CoinsKey, 10_000);
        OpenGarage();
        Carousel.SetTransport(1);
        Settle();
        var box = Garage.Row!.Buttons.Single(b => b.SkinDetail!.Title == "Roof box");
        var rack = Garage.Row.Buttons.Single(b => b.SkinDetail!.Title == "Roof rack");
        Tap(box.BuyButton!);
        // Active and bought are separate flags: a link can switch a detail on without selling it,
        // and no coins are taken for it.
        Assert.True(rack.SkinDetail!.IsActive && !rack.SkinDetail.IsBought, "the box brings the rack, unbought");

        // Switched off, the box takes the unbought rack with it, as a restart would show them.
        Tap(box.GetComponent<Button>()!);
        Assert.False(rack.SkinDetail.IsActive || rack.SkinDetail.GameObject.ActiveSelf);
        Assert.False(rack.ShowsSelected);

        // Bought while the box has it on, the rack stays on.
        Tap(box.GetComponent<Button>()!);
        Assert.True(rack.SkinDetail.IsActive);
        Tap(rack.BuyButton!);
        Assert.True(rack.SkinDetail.IsBought && rack.SkinDetail.IsActive && rack.SkinDetail.GameObject.ActiveSelf);
        // Each detail is paid for once, at its own price; being switched on by the box neither
        // sold the rack nor made it cheaper.
        Assert.Equal(10_000 - box.SkinDetail!.Cost - rack.SkinDetail.Cost, Prefs.GetInt(Coins.CoinsKey));

        // A bought rack stays when the box goes; after a new visit both are as the garage left them.
        Tap(box.GetComponent<Button>()!);
        Assert.True(rack.SkinDetail.IsActive);
        OpenGarage();
        Carousel.SetTransport(1);
        Settle();
        // Keyed by title, so titles must be unique within a row: ToDictionary throws on a
        // duplicate. The row is read again because OpenGarage replaced the earlier buttons.
        var shown = Garage.Row!.Buttons.ToDictionary(b => b.SkinDetail!.Title, b => b.SkinDetail!.IsActive);
        Assert.False(shown["Roof box"]);
        Assert.True(shown["Roof rack"]);
    }

    /// <summary>
    /// Each case stores a key under a type the game does not read it as, such as Coins as text,
    /// beside a well-formed InvokeShop entry.
    /// </summary>
    [Theory]
    [InlineData("Coins", "{\"text\":\"5000\"}")]
    [InlineData("Coins", "{\"float\":5000.5}")]
    [InlineData("CurrentLevel", "{\"text\":\"12\"}")]
    [InlineData("UpgradeLevel_Car", "{\"float\":2}")]
    public void A_preference_of_the_wrong_type_is_kept_aside_with_its_file_before_the_game_can_write_over_it(string key, string value)
    {
        var file = Prefs.FilePath;
        // The old runtime is closed before the file is written, so that nothing it saves can
        // replace the prepared content.
        Runtime.Dispose();
        // Doubled braces are literal ones. The first case yields
        // {"version":1,"values":{"Coins":{"text":"5000"},"InvokeShop":{"int":1}}}.
        var content = $"{{\"version\":1,\"values\":{{\"{key}\":{value},\"InvokeShop\":{{\"int\":1}}}}}}";
        File.WriteAllText(file, content);
        Restart();
        OpenGarage();

        var aside = Assert.Single(Directory.GetFiles(Runtime.DataFolder.Path, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"", StringComparison.Ordinal));
        // The well-formed entry is gone as well: one wrong type sets the whole file aside, not
        // just the offending key.
        Assert.False(Prefs.HasKey("InvokeShop"));
    }

    [Fact]
    public void Tapping_a_bought_detail_that_is_on_switches_it_off_restores_the_background_and_saves()
    {
        Prefs.SetInt(Coins.CoinsKey, 1500);
        OpenGarage();
        Settle();
        var button = FirstCosting(1500);
        var detail = button.SkinDetail!;
        // Kept from before the purchase, as the look to return to once the detail is switched off;
        // Assert.Same later compares the very sprite object.
        var origin = button._bg!.Sprite;
        Tap(button.BuyButton!);
        Assert.True(detail.IsActive);

        Tap(button.GetComponent<Button>()!);
        Assert.False(detail.IsActive);
        Assert.False(detail.GameObject.ActiveSelf);
        Assert.True(detail.IsBought);
        Assert.Same(origin, button._bg!.Sprite);
        var at = Carousel.Transports[0].Skin!.SkinDetails.ToList().IndexOf(detail);
        var human = SavedSkin(ETransportType.Human);
        // Switching off clears only the active flag; ownership stays in the save, so the detail
        // can be switched on again without paying.
        Assert.True(human.additionalDetailBoughts![at]);
        Assert.False(human.additionalDetailActives![at]);

        // On again, and after a new visit the garage shows it as saved.
        Tap(button.GetComponent<Button>()!);
        OpenGarage();
        Settle();
        var again = Row(at);
        Assert.True(again.SkinDetail!.IsBought && again.SkinDetail.IsActive);
        Assert.True(again.ShowsSelected);
        Assert.False(again.BuyButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The missing amount is the price of 1500 less the coins held: 1500 - 0 = 1500 and 1500 - 1499
    /// = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1500)]
    [InlineData(1499, 1)]
    public void A_buy_with_too_few_coins_or_a_tap_on_an_unbought_detail_does_nothing_but_say_what_is_missing(int coins, int missing)
    {
        Prefs.SetInt(Coins.CoinsKey, coins);
        OpenGarage();
        Settle();
        var button = FirstCosting(1500);
        var detail = button.SkinDetail!;
        Assert.Equal(missing, button.Shortfall);
        Assert.Equal($"need {missing} more", button._buyCaption!.Value);
        Assert.NotEqual(TerraRace.Engine.Rendering.Color.FromHex("#4CD964"), button._buyBack!.Color);
        var cues = new List<TerraRace.Game.Cues.CueEvent>();
        TerraRace.Game.Cues.GameCues.For(Runtime).Listen(cues.Add);
        // The shake moves the button itself, so its resting place is noted first, to prove it
        // returns there exactly.
        var rest = button.BuyButton!.GetComponent<RectTransform>()!.AnchoredPosition;
        Tap(button.BuyButton!);
        Assert.True(button.Shaking);
        Assert.NotEqual(rest, button.BuyButton.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(Runtime.RunUntil(() => !button.Shaking, 120), "the buy button never stopped shaking");
        Assert.Equal(rest, button.BuyButton.GetComponent<RectTransform>()!.AnchoredPosition);
        // This tap lands on the card, not the buy button: an unbought detail must not switch on
        // that way either.
        Tap(button.GetComponent<Button>()!);
        Assert.Equal(coins, Prefs.GetInt(Coins.CoinsKey));
        Assert.DoesNotContain(cues, c => c.Kind == TerraRace.Game.Cues.Cue.DetailBought);
        Assert.False(detail.IsBought || detail.IsActive || detail.GameObject.ActiveSelf);
        Assert.True(button.BuyButton!.GameObject.ActiveSelf && button._closePanel!.GameObject.ActiveSelf);
        Assert.False(button.ShowsSelected);
        Assert.All(Garage.Confetti, c => Assert.False(c.IsPlaying));
        Assert.False(detail.IsFlashing);
        // Neither opening the garage nor a refused purchase creates a save file.
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>
    /// The two cases sit either side of the threshold. Showing the hint sets OpenMetaAchieve to 1,
    /// and that stored flag keeps it from showing again.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void The_hint_points_at_the_first_unbought_buy_button_from_3000_coins_once_in_the_games_life(int coins, bool shown)
    {
        Prefs.SetInt(Coins.CoinsKey, coins);
        OpenGarage();
        Settle();
        Assert.Equal(shown, Garage.Help!.IsShown);
        Assert.Equal(shown, Prefs.GetInt("OpenMetaAchieve") == 1);
        if (!shown) return;
        var first = Row(0);
        Assert.Same(first, Garage.Hint!.PointedButton);
        // The hand points down at the card from just above it, covering none of it.
        var card = first.GetComponent<RectTransform>()!.CanvasRect;
        var at = Garage.Help.Hand!.PointedAt;
        Assert.InRange(at.X, card.X, card.X + card.Width);
        // Canvas Y grows upward, so Y plus Height is the card's top edge. For a card at 100 with
        // height 200, the hand must point between 300 and 320.
        Assert.InRange(at.Y, card.Y + card.Height, card.Y + card.Height + 20f);
        Assert.True(Garage.Help.Hand.RectTransform!.CanvasRect.Y >= card.Y + card.Height - 0.01f, "the hand covers the card it points at");

        // Tapping the hand is the purchase.
        Tap(Garage.Help.Hand.GetComponent<Button>()!);
        Assert.False(Garage.Help.IsShown);
        Assert.True(first.SkinDetail!.IsBought);
        Assert.Equal(coins - first.SkinDetail.Cost, Prefs.GetInt(Coins.CoinsKey));
        // A bought detail is not sold again, whoever asks.
        Garage.Hint.OpenDetail(first);
        Assert.Equal(coins - first.SkinDetail.Cost, Prefs.GetInt(Coins.CoinsKey));

        // Never again: not on the next visit, nor in a later run.
        Prefs.SetInt(Coins.CoinsKey, 9000);
        OpenGarage();
        Settle();
        Assert.False(Garage.Help!.IsShown);
        Restart();
        Prefs.SetInt(Coins.CoinsKey, 9000);
        OpenGarage();
        Settle();
        Assert.False(Garage.Help!.IsShown);
    }

    [Fact]
    public void The_hint_waits_for_a_row_with_an_unbought_detail_and_goes_when_the_row_changes()
    {
        Prefs.SetInt(Coins.CoinsKey, 3000);
        // Written before the garage loads it: all four of the runner's details are bought and none
        // is on, which leaves slot 0 with nothing to hint at.
        File.WriteAllBytes(SavePath, SaveFileWriter.Encode(new SavedData
        {
            SkinsData = [new() { TransportType = ETransportType.Human, additionalDetailActives = [false, false, false, false], additionalDetailBoughts = [true, true, true, true] }],
        }));
        OpenGarage();
        Settle();
        Assert.False(Garage.Help!.IsShown);
        // Having enough coins does not spend the one showing; the flag is set only once the hint
        // appears.
        Assert.NotEqual(1, Prefs.GetInt("OpenMetaAchieve"));

        Script.PressKey(KeyCode.Right);
        Runtime.Tick();
        Assert.True(Garage.Help.IsShown);
        // Row(0) now means the first detail of slot 1, since the key press changed the row.
        Assert.Same(Row(0), Garage.Hint!.PointedButton);
        Script.PressKey(KeyCode.Right);
        Runtime.Tick();
        Assert.False(Garage.Help.IsShown);
    }

    [Fact]
    public void The_home_button_and_Esc_ask_for_the_return_interstitial_and_load_the_game_scene()
    {
        // Through the menu, whose level controller starts the SDK.
        OpenGarage();
        Runtime.LoadSceneNow(GameScene.Name);
        Runtime.Tick();
        Tap(Runtime.FindObjectOfType<GameScreens>()!.GarageButton!);
        Assert.Equal(MetaScene.Name, Runtime.ActiveScene!.Name);
        Tap(Garage.HomeButton!);
        Assert.Equal(GameScene.Name, Runtime.ActiveScene!.Name);
        // Exactly one such entry: the placement is asked for once per return.
        Assert.Single(Runtime.Log.Entries, e => e.Message == $"### IsPlacementEnabled placement={AdPlacement.ReturnToMenu}. result=True");

        // Counted in the game scene and compared after a garage visit that ends in the same scene,
        // so a listener the garage left behind would show as a difference.
        var listeners = GameStatus.ListenerCount;
        OpenGarage();
        Script.PressKey(KeyCode.Escape);
        Runtime.Tick();
        Assert.Equal(GameScene.Name, Runtime.ActiveScene!.Name);
        // The garage's runner skin follows the status while it lives, and lets go with the scene.
        Assert.Equal(listeners, GameStatus.ListenerCount);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Reads the file through a new Save, so tests see what reached the disk and not the garage's
    /// own copy. Single fails if the type is missing from the save or stored twice.
    /// </summary>
    private SavedData.SkinData SavedSkin(ETransportType type)
    {
        var content = new Save(Runtime.DataFolder.Path, null).Read();
        Assert.NotNull(content.Data);
        return content.Data!.SkinsData!.Single(s => s.TransportType == type);
    }

    [Fact]
    public void The_buy_buttons_follow_the_wallet_and_an_affordable_buy_does_not_shake()
    {
        Prefs.SetInt(Coins.CoinsKey, 1000);
        OpenGarage();
        Settle();
        var cap = FirstCosting(1500);
        var hat = FirstCosting(2500);
        // Price less wallet: 1500 - 1000 = 500 and 2500 - 1000 = 1500. With 600 more the wallet
        // holds 1600, so the cap's shortfall stops at 0 instead of going to -100, and the hat's is
        // 900. Buying the cap leaves 100, hence 2400 at the end.
        Assert.Equal((500, 1500), (cap.Shortfall, hat.Shortfall));

        Garage.Coins!.IncreaseOn(600);
        Assert.Equal((0, 900), (cap.Shortfall, hat.Shortfall));
        Assert.Equal(ScreenTexts.Buy, cap._buyCaption!.Value);
        Assert.Equal("need 900 more", hat._buyCaption!.Value);

        Tap(cap.BuyButton!);
        Assert.False(cap.Shaking);
        Assert.True(cap.SkinDetail!.IsBought);
        // What the purchase took is missing from the others now.
        Assert.Equal(2400, hat.Shortfall);
    }

    [Theory]
    [InlineData(ETransportType.Human, "Cap", "replaces Top hat")]
    [InlineData(ETransportType.Human, "Top hat", "replaces Cap")]
    [InlineData(ETransportType.Human, "Cape", "replaces Backpack")]
    [InlineData(ETransportType.Car, "Spoiler", "")]
    [InlineData(ETransportType.Car, "Roof box", "")]
    public void A_detail_that_switches_another_off_says_what_it_replaces(ETransportType type, string title, string text)
    {
        OpenGarage();
        // Finds the slot by type, so the cases do not depend on slot order.
        Carousel.SetTransport(Carousel.Transports.ToList().FindIndex(t => t.Skin!.TransportType == type));
        var button = Garage.Row!.Buttons.Single(b => b.SkinDetail!.Title == title);
        Assert.Equal(text, button._replaces!.Value);
        Assert.Equal(text.Length == 0 ? null : text, SkinDetailButton.ReplacesText(button.SkinDetail!));
    }

    [Fact]
    public void Bought_through_its_own_button_the_hinted_detail_takes_the_hand_away()
    {
        Prefs.SetInt(Coins.CoinsKey, 3000);
        OpenGarage();
        Settle();
        Assert.True(Garage.Help!.IsShown);
        // Held in a local because the purchase clears PointedButton, which the last assertion
        // checks.
        var first = Garage.Hint!.PointedButton!;
        Tap(first.BuyButton!);
        Assert.True(first.SkinDetail!.IsBought);
        Assert.False(Garage.Help.IsShown);
        Assert.Null(Garage.Hint.PointedButton);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(100)]
    public void Transports_the_level_counter_has_not_opened_stand_under_a_lock_naming_the_level_that_opens_them(int completed)
    {
        Prefs.SetInt(LevelController.CurrentLevelKey, completed);
        OpenGarage();
        Runtime.Tick();
        var schedule = _content!.Economy.Schedule;
        // Works out the locks independently of the garage: the first schedule entry for each
        // transport, kept only while the counter is below its level. A transport without an entry
        // has a null level and drops out. The result stays in slot order, which the comparison
        // needs.
        var expected = Carousel.Transports
            .Select(t => (Slot: t, Level: schedule.FirstOrDefault(e => e.Transport == t.Skin!.TransportType)?.Level))
            .Where(e => e.Level is { } level && completed < level)
            .Select(e => (e.Slot, e.Level!.Value)).ToList();
        Assert.Equal(expected, Garage.Locks!.Locked);
        // Guards against an empty check: with nothing locked at counter 0, the loop below would
        // pass without testing a badge.
        if (completed == 0) Assert.NotEmpty(expected);
        foreach (var (slot, level) in expected)
        {
            var badge = Garage.Locks.LockOf(slot)!;
            Assert.Contains(badge.GameObject.GetComponentsInChildren<Text>(includeInactive: true), t => t.Value == $"WIN LEVEL {level}");
        }
        Assert.All(Carousel.Transports.Except(expected.Select(e => e.Slot)), t => Assert.Null(Garage.Locks.LockOf(t)));
    }

    /// <summary>
    /// Pairs a counter with the level expected for the ship, scheduled at 2 and again at 7. At 2
    /// the answer is already null, although 7 is still ahead: only the first entry counts.
    /// </summary>
    public static TheoryData<int, int?> Openings => new()
    {
        { 0, 2 },
        { 1, 2 },
        { 2, null },
        { 9, null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_lock_names_the_first_scheduled_level_of_its_transport_until_the_counter_reaches_it(int completed, int? level)
    {
        LevelToOpen[] schedule = [new() { Transport = ETransportType.Ship, Level = 2 }, new() { Transport = ETransportType.Ship, Level = 7 }, new() { Transport = ETransportType.Car, Level = 5 }];
        Assert.Equal(level, StandLocks.OpensAt(ETransportType.Ship, schedule, completed));
        // The schedule has no entry for this type, so it is open at every counter value tried.
        Assert.Null(StandLocks.OpensAt(ETransportType.Human, schedule, completed));
    }
}
