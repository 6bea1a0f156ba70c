using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class ShopTests
{
    /// <summary>The game as launched, then the shop opened over the saved progress <paramref name="prefs"/> sets up.</summary>
    static PlayHarness OpenShop(Action<PreferencesStore>? prefs = null, Action<GameRuntime>? runtime = null, bool menuRanBefore = true)
    {
        var h = new PlayHarness();
        var rt = h.Runtime;
        // the full scene table comes with the main menu; until then the shop brings what it needs
        if (!rt.Scenes.TryResolve(CustomizeScene.Name, out _)) rt.Scenes.Add(CustomizeScene.Index, CustomizeScene.Name, CustomizeScene.Build);
        if (!rt.Scenes.TryResolve("0", out _)) rt.Scenes.Add(0, "MainMenu", _ => { });
        if (menuRanBefore)
            foreach (var key in new[] { SavedKeys.BallAvailability, SavedKeys.NetAvailability, SavedKeys.FloorAvailability })
                rt.Prefs.SetInt(key, 1);
        prefs?.Invoke(rt.Prefs);
        runtime?.Invoke(rt);
        rt.LoadSceneNow(CustomizeScene.Index);
        h.Run(1);
        h.NewTraceFrames();
        return h;
    }

    /// <summary>A tap on the centre of a shown button: down this frame, up the next.</summary>
    static void Tap(PlayHarness h, string name)
    {
        var button = h.Get<Button>(name);
        var c = button.Rect.Center;
        h.Touch(h.Frame, TouchPhase.Began, c.X, c.Y);
        h.Touch(h.Frame + 1, TouchPhase.Ended, c.X, c.Y);
        h.Run(2);
    }

    static bool Shown(PlayHarness h, string name) => h.Runtime.Find(name) != null;
    static string? Picture(PlayHarness h, string image) => h.Get<Image>(image).Sprite?.Name;
    static Button Face(PlayHarness h, string name) => h.Runtime.FindUi(name) as Button ?? throw new Xunit.Sdk.XunitException(name);

    static IEnumerable<(string Key, JsonElement Value)> Writes(List<JsonElement> frames) =>
        frames.SelectMany(f => f.GetProperty("prefs").EnumerateObject().Select(p => (p.Name, p.Value.Clone())));

    public static TheoryData<string, string, string, string, string[]> Rows => new()
    {
        { "Ball", "ball", SavedKeys.BallAvailability, SavedKeys.CurrentBall, ["basketBall", "tennisBall", "soccerBall", "bowlingBall", "volleyBall"] },
        { "Net", "net", SavedKeys.NetAvailability, SavedKeys.CurrentNet, ["netOne", "netTwo", "netThree", "netFour", "netFive"] },
        { "Floor", "floor", SavedKeys.FloorAvailability, SavedKeys.CurrentFloor, ["floorOne", "floorTwo", "floorThree", "floorFour", "floorFive"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Next_and_previous_wrap_round_the_five_skins_of_a_row(string row, string image, string maskKey, string choiceKey, string[] skins)
    {
        _ = maskKey;
        // scenario: the row opens on the stored choice 3; next five times, then previous five times
        using var h = OpenShop(p => p.SetInt(choiceKey, 3));
        Assert.Equal(skins[3], Picture(h, image));
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { Tap(h, "next" + row); seen.Add(Picture(h, image)); }
        Assert.Equal([skins[4], skins[0], skins[1], skins[2], skins[3]], seen);
        seen.Clear();
        for (int i = 0; i < 5; i++) { Tap(h, "previous" + row); seen.Add(Picture(h, image)); }
        Assert.Equal([skins[2], skins[1], skins[0], skins[4], skins[3]], seen);
        // browsing writes nothing
        Assert.Empty(Writes(h.NewTraceFrames()));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Twenty_coins_buy_a_skin_which_is_then_offered_for_select_and_chosen_only_by_select(
        string row, string image, string maskKey, string choiceKey, string[] skins)
    {
        using var h = OpenShop(p => p.SetInt(SavedKeys.Coins, 20));
        // on entry the stored choice wears the chosen badge, which cannot be tapped
        Assert.Equal(skins[0], Picture(h, image));
        Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);
        Assert.False(Face(h, "purchase" + row).Interactable);
        Assert.False(Shown(h, "select" + row));

        Tap(h, "next" + row);
        Tap(h, "next" + row);
        Assert.Equal("priceTag", Face(h, "purchase" + row).Sprite?.Name);
        Assert.True(Face(h, "purchase" + row).Interactable);
        Tap(h, "purchase" + row);
        var bought = Writes(h.NewTraceFrames()).ToList();
        Assert.Equal([(SavedKeys.Coins, 0), (maskKey, 0b101)], bought.Select(w => (w.Key, w.Value.GetInt32())));
        Assert.Equal("0", h.Get<Label>("coins").Text);
        // owned, not chosen: select is offered and the play scenes still get skin 0
        Assert.True(Shown(h, "select" + row));
        Assert.False(Shown(h, "purchase" + row));
        Assert.Equal(0, h.Runtime.Prefs.GetInt(choiceKey));

        Tap(h, "select" + row);
        Assert.Equal([(choiceKey, 2)], Writes(h.NewTraceFrames()).Select(w => (w.Key, w.Value.GetInt32())));
        Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);
        Assert.False(Face(h, "purchase" + row).Interactable);
        // the old choice lost its mark: browsing back to it offers select again
        Tap(h, "previous" + row);
        Tap(h, "previous" + row);
        Assert.Equal(skins[0], Picture(h, image));
        Assert.True(Shown(h, "select" + row));
        Assert.False(Shown(h, "purchase" + row));
    }

    [Fact]
    public void Nineteen_coins_buy_nothing_write_nothing_and_flash_the_warning_for_one_and_a_half_seconds()
    {
        using var h = OpenShop(p => p.SetInt(SavedKeys.Coins, 19));
        var label = h.Get<Label>("insufficientCoins");
        Assert.Equal(0, label.Color.A);
        Tap(h, "nextNet");
        Tap(h, "purchaseNet");
        Assert.Equal("Insufficent Coins", label.Text);
        // the frame of the tap raises it once
        Assert.Equal(new Velmoro.Engine.Rendering.Color32(255, 0, 0, 15), label.Color);
        Assert.Equal("19", h.Get<Label>("coins").Text);
        Assert.True(Shown(h, "purchaseNet"));
        h.Run(80);
        Assert.True(label.Color.A > 0);
        h.Run(20);
        Assert.Equal(new Velmoro.Engine.Rendering.Color32(255, 0, 0, 0), label.Color);
        Assert.Empty(Writes(h.NewTraceFrames()));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(SavedKeys.NetAvailability));
    }

    [Fact]
    public void Overlapping_warnings_stop_with_the_earliest_and_the_next_one_goes_on_from_the_alpha_reached()
    {
        using var h = OpenShop();
        var label = h.Get<Label>("insufficientCoins");
        var tapped = new List<int>();
        void TapPurchase() { Tap(h, "nextBall"); Tap(h, "purchaseBall"); tapped.Add(h.Frame - 1); }

        var alphas = new List<int>();
        TapPurchase();             // the first routine runs 1.5 s from here
        alphas.Add(label.Color.A);
        for (int i = 0; i < 26; i++) { h.Run(1); alphas.Add(label.Color.A); }
        TapPurchase();             // a second one, 30 frames later
        // the label rises 15 a frame and wraps at 256: 15 ... 255, 14, 29 ...
        Assert.Equal([15, 30, 45], alphas.Take(3));
        h.RunUntil(() => { alphas.Add(label.Color.A); return label.Color.A == 0; }, 200, "the label to go invisible");
        int invisibleAt = h.Frame - 1;
        // the first routine ends 1.5 s (90 frames) after its tap, at the end of the 89th frame after it
        Assert.Equal(tapped[0] + 89, invisibleAt);
        Assert.Equal([240, 255, 14, 29], alphas.Skip(15).Take(4));
        // still invisible while the second routine waits: nothing raises the flag any more
        h.Run(20);
        Assert.Equal(0, label.Color.A);

        // the last frame raised it once more before the routine hid the label; the next warning goes on from there
        int reached = (alphas[^2] + 15) % 256;
        TapPurchase();
        Assert.Equal((reached + 15) % 256, label.Color.A);
    }

    [Fact]
    public void Back_writes_the_date_left_as_binary_text_and_loads_the_main_menu()
    {
        var when = new DateTime(2026, 7, 14, 21, 5, 30, DateTimeKind.Unspecified);
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        using var h = OpenShop(runtime: rt => rt.Clock = new FixedClock(when, zone));
        Tap(h, "back");
        var frames = h.NewTraceFrames();
        var writes = Writes(frames).ToList();
        Assert.Equal([(SavedKeys.SysString, BinaryDate.EncodeText(when, zone))], writes.Select(w => (w.Key, w.Value.GetString())));
        Assert.Equal("0", Assert.Single(frames.SelectMany(f => f.GetProperty("loads").EnumerateArray())).GetString());
        Assert.Equal(0, h.Runtime.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Escape_is_the_back_button()
    {
        using var h = OpenShop();
        h.Runtime.AddFeeder(new KeyAt(h.Frame, "Escape"));
        h.Run(1);
        Assert.Equal(0, h.Runtime.Scenes.ActiveSceneIndex);
        Assert.NotNull(h.Runtime.Prefs.GetString(SavedKeys.SysString));
    }

    [Theory]
    // scenario: a hand-edited choice key / what the row shows
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_choice_that_is_no_skin_shows_skin_0_and_says_so(int stored)
    {
        using var h = OpenShop(p => p.SetInt(SavedKeys.CurrentFloor, stored));
        Assert.Equal("floorOne", Picture(h, "floor"));
        Assert.Equal("selectedBadge", Face(h, "purchaseFloor").Sprite?.Name);
        Assert.Contains(h.TraceText.Split('\n'), l => l.Contains("CurrentFloor holds " + stored));
        Tap(h, "nextFloor");
        Assert.Equal("floorTwo", Picture(h, "floor"));
    }

    [Fact]
    public void A_skin_bought_in_an_earlier_visit_offers_select_and_the_free_coins_button_never_shows()
    {
        using var h = OpenShop(p => { p.SetInt(SavedKeys.BallAvailability, 0b10001); p.SetInt(SavedKeys.Coins, 100); });
        Assert.False(Shown(h, "freeCoins"));
        Assert.NotNull(h.Runtime.FindUi("freeCoins"));
        Tap(h, "previousBall");
        Assert.Equal("volleyBall", Picture(h, "ball"));
        Assert.True(Shown(h, "selectBall"));
        Assert.False(Shown(h, "purchaseBall"));
        Assert.Equal("100", h.Get<Label>("coins").Text);
    }

    [Fact]
    public void Seed_flags_mark_skins_owned_or_chosen_in_the_display_without_touching_the_store()
    {
        using var h = OpenShop(runtime: rt => rt.Scenes.Add(90, "SeededShop", r =>
        {
            CustomizeScene.Build(r);
            var shop = r.Objects.First(o => o.Name == "Customize").GetRequired<Velmoro.Game.Menus.Customize>();
            shop.tennisBallPurchased = true;
            shop.netThreePurchased = true;
            shop.netThreeSelected = true;
        }));
        h.Runtime.LoadSceneNow(90);
        h.Run(1);
        h.NewTraceFrames();
        Tap(h, "nextBall");
        Assert.True(Shown(h, "selectBall"));
        Tap(h, "nextNet");
        Tap(h, "nextNet");
        Assert.Equal("selectedBadge", Face(h, "purchaseNet").Sprite?.Name);
        Assert.False(Face(h, "purchaseNet").Interactable);
        Assert.Empty(Writes(h.NewTraceFrames()));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(SavedKeys.BallAvailability));
    }

    sealed class KeyAt(int frame, string key) : IInputFeeder
    {
        public void Feed(int f, TouchInput input)
        {
            if (f == frame) input.PressKey(key);
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Choosing_a_skin_takes_the_mark_off_the_one_chosen_before_above_or_below_it(
        string row, string image, string maskKey, string choiceKey, string[] skins)
    {
        // scenario: skins 0, 2 and 3 owned, 3 chosen; 2 is chosen (just below the old choice),
        // then 3 again (just above) / each choice is stored and wears the badge, and the choice
        // before it offers select again
        using var h = OpenShop(p => { p.SetInt(maskKey, 0b1101); p.SetInt(choiceKey, 3); });
        Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);
        foreach (var (browse, chosen, before) in new[] { ("previous", 2, 3), ("next", 3, 2) })
        {
            Tap(h, browse + row);
            Assert.Equal(skins[chosen], Picture(h, image));
            Tap(h, "select" + row);
            Assert.Equal([(choiceKey, chosen)], Writes(h.NewTraceFrames()).Select(w => (w.Key, w.Value.GetInt32())));
            Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);
            Assert.False(Face(h, "purchase" + row).Interactable);
            Assert.False(Shown(h, "select" + row));
            // the old choice lost its mark: browsing to it offers select
            Tap(h, (before > chosen ? "next" : "previous") + row);
            Assert.Equal(skins[before], Picture(h, image));
            Assert.True(Shown(h, "select" + row));
            Assert.False(Shown(h, "purchase" + row));
            Tap(h, (before > chosen ? "previous" : "next") + row);
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_first_launch_straight_into_the_shop_owns_the_first_skins_and_keeps_them_through_a_purchase(
        string row, string image, string maskKey, string choiceKey, string[] skins)
    {
        _ = choiceKey;
        using var h = OpenShop(p => { p.SetInt(SavedKeys.Coins, 20); p.ClearWrittenThisFrame(); }, menuRanBefore: false);
        // the three masks are created as the menu creates them: skin 0 of each kind owned
        var prefs = h.Runtime.Prefs;
        Assert.Equal((1, 1, 1), (prefs.GetInt(SavedKeys.BallAvailability), prefs.GetInt(SavedKeys.NetAvailability), prefs.GetInt(SavedKeys.FloorAvailability)));
        Assert.Equal(skins[0], Picture(h, image));
        Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);

        Tap(h, "next" + row);
        Tap(h, "next" + row);
        Tap(h, "purchase" + row);
        // skin 2 joins the starter skin; it does not replace it
        Assert.Equal(0b101, h.Runtime.Prefs.GetInt(maskKey));
        Tap(h, "previous" + row);
        Tap(h, "previous" + row);
        Assert.Equal(skins[0], Picture(h, image));
        Assert.Equal("selectedBadge", Face(h, "purchase" + row).Sprite?.Name);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_chosen_skins_badge_reads_equipped_and_no_other_does(string row, string image, string maskKey, string choiceKey, string[] skins)
    {
        _ = (image, choiceKey, skins);
        using var h = OpenShop(p => p.SetInt(maskKey, 0b11));
        Assert.Equal("EQUIPPED", h.Get<Label>("equipped" + row + "Text").Text);
        Assert.True(Shown(h, "equipped" + row + "Text"));
        // an owned skin not chosen shows select; an unowned one its price; neither says equipped
        Tap(h, "next" + row);
        Assert.False(Shown(h, "equipped" + row + "Text"));
        Tap(h, "select" + row);
        Assert.True(Shown(h, "equipped" + row + "Text"));
        Tap(h, "next" + row);
        Assert.True(Shown(h, "purchase" + row));
        Assert.False(Shown(h, "equipped" + row + "Text"));
    }

    [Theory]
    // scenario: coins before the tap on the price / whether the purchase sounds and the row glows
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void A_purchase_rings_the_coin_and_lights_its_row(int coins, bool bought)
    {
        using var h = OpenShop(p => p.SetInt(SavedKeys.Coins, coins));
        Tap(h, "nextBall");
        h.NewTraceFrames();
        Tap(h, "purchaseBall");
        var sounds = h.NewTraceFrames().SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => s.GetString())).ToList();
        Assert.Equal(bought, sounds.Contains(GameArt.Shared.CoinSound.Name));
        Assert.Equal(bought, h.Get<Image>("ballFlash").IsActiveAndEnabled);
        Assert.False(h.Get<Image>("netFlash").IsActiveAndEnabled);
        // the glow is brief
        h.Run(60);
        Assert.False(h.Get<Image>("ballFlash").IsActiveAndEnabled);
    }
}
