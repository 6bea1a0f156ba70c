using System.Collections;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Game.State.Skins;

namespace Velmoro.Game.Menus;

/// <summary>
/// The skin shop: three rows (ball, net, floor) to browse, buy for 20 coins and choose, a coin
/// counter and a warning that flashes when the coins do not reach. Every purchase and choice is
/// written to the store the moment it is made.
/// </summary>
public class Customize : Component
{
    public const int Price = 20;
    public const string NoCoinsMessage = "Insufficent Coins";
    public const float NoCoinsDelay = 1.5f;
    public const string EquippedText = "EQUIPPED";
    /// <summary>How long a bought skin's row glows.</summary>
    public const float BoughtFlashSeconds = 0.45f;

    /// <summary>The skins' short names, in the order of the rows.</summary>
    public static readonly string[] BallNames = ["BASKETBALL", "TENNIS", "SOCCER", "BOWLING", "VOLLEYBALL"];
    public static readonly string[] NetNames = ["WHITE", "STRIPES", "GOLD CHAIN", "NEON", "NIGHT"];
    public static readonly string[] FloorNames = ["MAPLE", "SPORT COURT", "TURF", "ASPHALT", "NEON"];

    public Button? back;
    public Button? nextBall, previousBall, purchaseBall, selectBall;
    public Button? nextNet, previousNet, purchaseNet, selectNet;
    public Button? nextFloor, previousFloor, purchaseFloor, selectFloor;
    public Button? freeCoins;

    public Label? coins;
    public Label? insufficientCoins;

    public Image? ball, net, floor;
    /// <summary>The shown skin's name in each row.</summary>
    public Label? ballName, netName, floorName;
    /// <summary>Over the chosen skin's purchase face, undimmed: "EQUIPPED".</summary>
    public Image? equippedBall, equippedNet, equippedFloor;
    /// <summary>The glow over a row's picture that a purchase lights.</summary>
    public Image? ballFlash, netFlash, floorFlash;
    public AudioSource? boughtSound;

    /// <summary>The purchase button's picture while the shown skin is not owned, and while it is the chosen one.</summary>
    public Sprite? purchase, selected;

    public Sprite? basketBall, tennisBall, soccerBall, bowlingBall, volleyBall;
    public Sprite? netOne, netTwo, netThree, netFour, netFive;
    public Sprite? floorOne, floorTwo, floorThree, floorFour, floorFive;

    // seeds mark a skin as owned or chosen in the shop's display only; the store is not touched
    public bool basketBallPurchased, tennisBallPurchased, soccerBallPurchased, bowlingBallPurchased, volleyBallPurchased;
    public bool netOnePurchased, netTwoPurchased, netThreePurchased, netFourPurchased, netFivePurchased;
    public bool floorOnePurchased, floorTwoPurchased, floorThreePurchased, floorFourPurchased, floorFivePurchased;
    public bool basketBallSelected, tennisBallSelected, soccerBallSelected, bowlingBallSelected, volleyBallSelected;
    public bool netOneSelected, netTwoSelected, netThreeSelected, netFourSelected, netFiveSelected;
    public bool floorOneSelected, floorTwoSelected, floorThreeSelected, floorFourSelected, floorFiveSelected;

    int numSkins;
    int ballIndex, netIndex, floorIndex;
    int purchasedBalls, purchasedNets, purchasedFloors;
    Sprite?[] balls = [], nets = [], floors = [];
    bool[] purchasedBall = [], purchasedNet = [], purchasedFloor = [];
    bool[] selectedBall = [], selectedNet = [], selectedFloor = [];
    byte a;
    bool noCoins;
    float ballFlashLeft, netFlashLeft, floorFlashLeft;

    /// <summary>The skin shown in each row, for tests and scripts.</summary>
    public int BallIndex => ballIndex;
    public int NetIndex => netIndex;
    public int FloorIndex => floorIndex;

    public override void OnSceneStart()
    {
        var prefs = Runtime.Prefs;

        Show(freeCoins, false);
        numSkins = 5;

        balls = [basketBall, tennisBall, soccerBall, bowlingBall, volleyBall];
        nets = [netOne, netTwo, netThree, netFour, netFive];
        floors = [floorOne, floorTwo, floorThree, floorFour, floorFive];

        purchasedBall = [basketBallPurchased, tennisBallPurchased, soccerBallPurchased, bowlingBallPurchased, volleyBallPurchased];
        purchasedNet = [netOnePurchased, netTwoPurchased, netThreePurchased, netFourPurchased, netFivePurchased];
        purchasedFloor = [floorOnePurchased, floorTwoPurchased, floorThreePurchased, floorFourPurchased, floorFivePurchased];
        selectedBall = [basketBallSelected, tennisBallSelected, soccerBallSelected, bowlingBallSelected, volleyBallSelected];
        selectedNet = [netOneSelected, netTwoSelected, netThreeSelected, netFourSelected, netFiveSelected];
        selectedFloor = [floorOneSelected, floorTwoSelected, floorThreeSelected, floorFourSelected, floorFiveSelected];

        ballIndex = StoredChoice(SavedKeys.CurrentBall);
        netIndex = StoredChoice(SavedKeys.CurrentNet);
        floorIndex = StoredChoice(SavedKeys.CurrentFloor);

        purchasedBall[ballIndex] = true; selectedBall[ballIndex] = true;
        purchasedNet[netIndex] = true; selectedNet[netIndex] = true;
        purchasedFloor[floorIndex] = true; selectedFloor[floorIndex] = true;

        // the shop entered before the menu ever ran (a first launch straight into it) still owns skin 0
        SkinCatalogue.CompleteMasks(prefs);
        purchasedBalls = prefs.GetInt(SavedKeys.BallAvailability);
        purchasedNets = prefs.GetInt(SavedKeys.NetAvailability);
        purchasedFloors = prefs.GetInt(SavedKeys.FloorAvailability);

        back?.AddClickListener(BackButtonClick);
        nextBall?.AddClickListener(NextBallButtonClick);
        previousBall?.AddClickListener(PreviousBallButtonClick);
        purchaseBall?.AddClickListener(PurchaseBallButtonClick);
        selectBall?.AddClickListener(SelectBallButtonClick);
        nextNet?.AddClickListener(NextNetButtonClick);
        previousNet?.AddClickListener(PreviousNetButtonClick);
        purchaseNet?.AddClickListener(PurchaseNetButtonClick);
        selectNet?.AddClickListener(SelectNetButtonClick);
        nextFloor?.AddClickListener(NextFloorButtonClick);
        previousFloor?.AddClickListener(PreviousFloorButtonClick);
        purchaseFloor?.AddClickListener(PurchaseFloorButtonClick);
        selectFloor?.AddClickListener(SelectFloorButtonClick);
        freeCoins?.AddClickListener(FreeCoinsButtonClick);
    }

    // a hand-edited file shows skin 0, as the play scenes do, and the shop says so
    int StoredChoice(string key)
    {
        int stored = Runtime.Prefs.GetInt(key);
        if (SkinCatalogue.IsSkin(stored)) return stored;
        Runtime.Log.Info($"shop: {key} holds {stored}, which is no skin (0-4); showing skin 0");
        return 0;
    }

    public override void OnFrame()
    {
        var prefs = Runtime.Prefs;
        coins?.SetNumber(prefs.GetInt(SavedKeys.Coins));

        MarkOwned(SavedKeys.BallAvailability, ballIndex, purchasedBall);
        MarkOwned(SavedKeys.NetAvailability, netIndex, purchasedNet);
        MarkOwned(SavedKeys.FloorAvailability, floorIndex, purchasedFloor);

        if (ball != null) ball.Sprite = balls[ballIndex];
        if (net != null) net.Sprite = nets[netIndex];
        if (floor != null) floor.Sprite = floors[floorIndex];

        SetButtons(ballIndex, purchasedBall, selectedBall, purchaseBall, selectBall);
        SetButtons(netIndex, purchasedNet, selectedNet, purchaseNet, selectNet);
        SetButtons(floorIndex, purchasedFloor, selectedFloor, purchaseFloor, selectFloor);

        ShowName(ballName, BallNames, ballIndex);
        ShowName(netName, NetNames, netIndex);
        ShowName(floorName, FloorNames, floorIndex);
        ShowEquipped(equippedBall, purchaseBall);
        ShowEquipped(equippedNet, purchaseNet);
        ShowEquipped(equippedFloor, purchaseFloor);
        Fade(ballFlash, ref ballFlashLeft);
        Fade(netFlash, ref netFlashLeft);
        Fade(floorFlash, ref floorFlashLeft);

        if (noCoins)
        {
            a = unchecked((byte)(a + 15));
            if (insufficientCoins != null) insufficientCoins.Color = new Color32(255, 0, 0, a);
        }
    }

    void MarkOwned(string maskKey, int index, bool[] owned)
    {
        // the store, not the mask loaded at start: it is read again every frame
        if (SavedKeys.Owns(Runtime.Prefs.GetInt(maskKey), index)) owned[index] = true;
    }

    void SetButtons(int index, bool[] owned, bool[] chosen, Button? purchaseButton, Button? selectButton)
    {
        if (!owned[index])
        {
            Show(selectButton, false);
            Show(purchaseButton, true);
            if (purchaseButton != null)
            {
                purchaseButton.Interactable = true;
                purchaseButton.Sprite = purchase;
            }
        }
        else if (chosen[index])
        {
            Show(selectButton, false);
            Show(purchaseButton, true);
            if (purchaseButton != null)
            {
                purchaseButton.Sprite = selected;
                purchaseButton.Interactable = false;
            }
        }
        else
        {
            if (purchaseButton != null) purchaseButton.Interactable = true;
            Show(purchaseButton, false);
            Show(selectButton, true);
        }
    }

    static void Show(Button? button, bool shown) => button?.Object.SetActive(shown);

    static void ShowName(Label? label, string[] names, int index)
    {
        if (label != null) label.Text = names[index];
    }

    // the chosen skin's face is the purchase button made untappable, which the button draws dimmed
    static void ShowEquipped(Image? badge, Button? purchaseButton)
    {
        if (badge != null && purchaseButton != null) badge.Object.SetActive(!purchaseButton.Interactable);
    }

    void Fade(Image? flash, ref float left)
    {
        if (flash == null) return;
        left = MathF.Max(0f, left - Time.DeltaTime);
        flash.Enabled = left > 0f;
        flash.Color = new Color32(255, 255, 255, (byte)(220f * left / BoughtFlashSeconds));
    }

    // ---- browsing

    public void NextBallButtonClick() => Next(ref ballIndex);
    public void PreviousBallButtonClick() => Previous(ref ballIndex);
    public void NextNetButtonClick() => Next(ref netIndex);
    public void PreviousNetButtonClick() => Previous(ref netIndex);
    public void NextFloorButtonClick() => Next(ref floorIndex);
    public void PreviousFloorButtonClick() => Previous(ref floorIndex);

    void Next(ref int index)
    {
        if (index < numSkins) index++;
        if (index > numSkins - 1) index = 0;
    }

    void Previous(ref int index)
    {
        if (index >= 0) index--;
        if (index < 0) index = numSkins - 1;
    }

    // ---- buying

    public void PurchaseBallButtonClick() =>
        Purchase(ballIndex, ref purchasedBalls, SavedKeys.BallAvailability, purchasedBall, purchaseBall, selectBall, ref ballFlashLeft);
    public void PurchaseNetButtonClick() =>
        Purchase(netIndex, ref purchasedNets, SavedKeys.NetAvailability, purchasedNet, purchaseNet, selectNet, ref netFlashLeft);
    public void PurchaseFloorButtonClick() =>
        Purchase(floorIndex, ref purchasedFloors, SavedKeys.FloorAvailability, purchasedFloor, purchaseFloor, selectFloor, ref floorFlashLeft);

    void Purchase(int index, ref int mask, string maskKey, bool[] owned, Button? purchaseButton, Button? selectButton, ref float flash)
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(SavedKeys.Coins) < Price)
        {
            StartRoutine(InsufficentCoins(NoCoinsMessage, NoCoinsDelay));
            return;
        }
        prefs.SetInt(SavedKeys.Coins, prefs.GetInt(SavedKeys.Coins) - Price);
        owned[index] = true;
        // the button is offered only while the bit is clear, so this is adding 2^index
        mask |= 1 << index;
        prefs.SetInt(maskKey, mask);
        Show(selectButton, true);
        Show(purchaseButton, false);
        // the coin's ding and a glow on the row: the coins went somewhere
        boughtSound?.Play();
        flash = BoughtFlashSeconds;
    }

    // ---- choosing

    public void SelectBallButtonClick() => Select(ballIndex, SavedKeys.CurrentBall, selectedBall, purchaseBall, selectBall);
    public void SelectNetButtonClick() => Select(netIndex, SavedKeys.CurrentNet, selectedNet, purchaseNet, selectNet);
    public void SelectFloorButtonClick() => Select(floorIndex, SavedKeys.CurrentFloor, selectedFloor, purchaseFloor, selectFloor);

    void Select(int index, string choiceKey, bool[] chosen, Button? purchaseButton, Button? selectButton)
    {
        chosen[index] = true;
        Runtime.Prefs.SetInt(choiceKey, index);
        Show(selectButton, false);
        Show(purchaseButton, true);
        if (purchaseButton != null)
        {
            purchaseButton.Sprite = selected;
            purchaseButton.Interactable = false;
        }
        for (int i = 0; i < index; i++) chosen[i] = false;
        for (int i = index + 1; i < numSkins; i++) chosen[i] = false;
    }

    // ---- the warning

    /// <summary>Flashes the warning for <paramref name="delay"/> seconds of game time; several may overlap.</summary>
    public IEnumerator InsufficentCoins(string message, float delay)
    {
        if (insufficientCoins != null) insufficientCoins.Text = message;
        noCoins = true;
        yield return new WaitSeconds(delay);
        noCoins = false;
        // the alpha is kept: the next warning goes on from where this one stopped
        if (insufficientCoins != null) insufficientCoins.Color = new Color32(255, 0, 0, 0);
    }

    // ---- leaving

    public void BackButtonClick()
    {
        var clock = Runtime.Clock;
        Runtime.Prefs.SetString(SavedKeys.SysString, BinaryDate.EncodeText(clock.LocalNow, clock.LocalZone));
        Runtime.Scenes.LoadScene(MainMenuScene.Index);
    }

    public void FreeCoinsButtonClick() { }
}
