/*
 * Runs the garage: Start fills in first-run values, shows the stored name, coins and car, wires
 * the buttons and opens any first-run pop-up. Browsing moves currentSelectedCar, the car on show,
 * while selectedCar stays the chosen one until SelectCar commits the change or CancelSelection
 * goes back. Changes of car go through ActicvateCar, which refreshes the lock state, ratings,
 * model and paint. Coins, names and the saved car live in PreferenceStore, partly behind UserData,
 * and the texts are read again from there after a change.
 */
using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Menus;

// The garage side: browsing, buying, painting, the coin and name texts and the first-run pop-ups.
public partial class PlayerSelections
{
    public const string ShortNameMessage = "Name Must Be At leat 5 characters";
    public const string NoRewardMessage = "No rewards availble! Come Back Later...";
    public const int MinimumNameLength = 5;
    public const int RewardCoins = 100;

    public int initialCoins = 500;
    /// <summary>
    /// The car on show, which may be one the player does not own; it differs from selectedCar while
    /// browsing.
    /// </summary>
    public int currentSelectedCar;
    /// <summary>
    /// Runs parallel to carData: index i must mean the same car in both lists, as the model comes
    /// from here and the name, price and ratings from there.
    /// </summary>
    public List<GameObject> cars = new();
    public List<Car> carData = new();
    public AudioManager? audioManager;
    /// <summary>Opens the web pages; the platform's browser unless set.</summary>
    public IBrowser? browser;
    public string privacyPolicyUrl = "https://www.example.com/lapracer/privacy";
    public string moreGamesUrl = "https://www.example.com/lapracer/games";

    public GameObject? userNamePopUp;
    public InputField? userNameInput;
    public GameObject? errorPopUp;
    public Text? errorInfoText;
    public GameObject? privacyPopUp;
    public Button? privacyAcceptButton, privacyVisitButton;
    public Button? moreGamesButton;
    public GameObject? rewardPopUp;
    public Button? showAdButton;

    /// <summary>
    /// The ratings are divided by these to give a bar's fill, so none may be zero.
    /// </summary>
    public int speedValueMax = 4, engineValueMax = 4, controlValueMax = 4;
    public Image? engineValue, maxSpeedValue, controlValue;
    public Text? engineValueText, maxSpeedValueText, controlValueText;
    public Text? carNameText, carNumbertext;
    public GameObject? selectCarButton, buyButton, priceObject;
    public Text? carPriceText;
    public GameObject? buyCarPopUp;
    public Text? buyPopUpcarPriceText;
    public GameObject? succesfullPurchasePopUp, failedPurchasePopUp;
    public List<GameObject> changeColorButtons = new();
    public List<Image> changeColorImages = new();
    public List<Text> textCoins = new();
    public List<Text> textUserName = new();

    /// <summary>
    /// Subscribed only while enabled; without the matching removal in OnDisable, a disabled menu
    /// would go on handling coin changes.
    /// </summary>
    public override void OnEnable() => EventManager.OnUpdateUserCoins += UpdateCoinsUI;
    public override void OnDisable() => EventManager.OnUpdateUserCoins -= UpdateCoinsUI;

    public override void Start()
    {
        instance = this;
        selectedLapCount = 2;
        SelecteddifficultyLevel = 1;
        // Must come before PopulateUSerData, which puts the stored balance on screen; the other
        // way round, a new player would first see the coins from before the starting amount was
        // written.
        AddInitialValues();
        PopulateUSerData();
        int saved = PreferenceStore.GetInt(PPConst.SavedCar);
        // A stored car the garage does not have (a damaged store) shows, and counts as, the first.
        currentSelectedCar = selectedCar = saved >= 0 && saved < cars.Count ? saved : 0;
        ActicvateCar(currentSelectedCar);
        // Stops at the shorter of the two lists, so a button without a lock image, or the reverse,
        // is passed over.
        for (int i = 0; i < levelButtons.Count && i < levelLockImages.Count; i++)
            levelLockImages[i].SetActive(!UserData.CheckLevel(i));
        SelectMap(selectedMap);
        playButton?.onClick.AddListener(PlayGame);
        unlockLevelButton?.onClick.AddListener(UnlockLevel);
        showAdButton?.onClick.AddListener(OnRewardButtonClicked);
        privacyAcceptButton?.onClick.AddListener(OnAcceptPolicyClicked);
        privacyVisitButton?.onClick.AddListener(OnPrivacyPolicyClicked);
        moreGamesButton?.onClick.AddListener(OnMoreGameClicked);
        ShowFirstTimePopUps();
        AdsManager.Instance.ShowBannerAds();
    }

    /// <summary>Steps through the cars; past either end it wraps round.</summary>
    public void ChangeCar(int x)
    {
        if (cars.Count == 0) return;
        currentSelectedCar += x;
        // Wrapping lands on the end itself and drops any remainder: with 5 cars, a step of +3 from
        // index 3 gives 6 and shows car 0, not car 1.
        if (currentSelectedCar >= cars.Count) currentSelectedCar = 0;
        else if (currentSelectedCar < 0) currentSelectedCar = cars.Count - 1;
        ActicvateCar(currentSelectedCar);
    }

    /// <summary>
    /// Jumps straight to a car to show it, leaving selectedCar alone. A number outside the list, or
    /// the car already on show, changes nothing.
    /// </summary>
    public void SelectCurrentCar(int carNum)
    {
        if (carNum == currentSelectedCar || carNum < 0 || carNum >= cars.Count) return;
        currentSelectedCar = carNum;
        ActicvateCar(carNum);
    }

    /// <summary>
    /// Makes the car on show the chosen one, in the store and in memory. Ownership is settled
    /// earlier: CheckIfCarLocked shows selectCarButton only for an owned car.
    /// </summary>
    public void SelectCar()
    {
        PreferenceStore.SetInt(PPConst.SavedCar, currentSelectedCar);
        selectedCar = currentSelectedCar;
    }

    public void CancelSelection()
    {
        if (currentSelectedCar == selectedCar) return;
        currentSelectedCar = selectedCar;
        ActicvateCar(selectedCar);
    }

    /// <summary>
    /// Buys the car on show at its listed price. The confirmation closes first, whatever the
    /// outcome, so the result pop-up does not share the screen with it. Buying does not choose the
    /// car; that still takes SelectCar.
    /// </summary>
    public void BuyCar()
    {
        buyCarPopUp?.SetActive(false);
        if (currentSelectedCar < 0 || currentSelectedCar >= carData.Count) return;
        int price = carData[currentSelectedCar].price;
        if (UserData.CheckUserCoins(price))
        {
            audioManager?.PlayClip(ClipNames.Purchase);
            succesfullPurchasePopUp?.SetActive(true);
            UserData.BuyCar(currentSelectedCar, price);
            // Has to follow the purchase, because it reads ownership back from UserData to swap
            // the Buy button for Select.
            CheckIfCarLocked(currentSelectedCar);
            UpdateCoinsUI();
        }
        else
        {
            audioManager?.PlayClip(ClipNames.Error);
            failedPurchasePopUp?.SetActive(true);
        }
    }

    /// <summary>
    /// Paints the model and stores the colour under currentSelectedCar, so that index must be right
    /// before the call. PaintSwatchMark reads selectedColor to place its ring.
    /// </summary>
    public void ChangeCarColor(int colorIndex)
    {
        selectedColor = colorIndex;
        if (ShownModel() is { } model)
        {
            model.ChangeColor(colorIndex);
            model.SetPlayerNameInNumerPlate();
        }
        UserData.SaveCarColor(currentSelectedCar, colorIndex);
    }

    /// <summary>The name is kept as typed, spaces included, less control and invisible characters; then its length is checked.</summary>
    public void SaveUserName()
    {
        // Length is measured after cleaning, so removed characters do not count: "Race" is refused
        // and "Racer" passes. A refused name leaves the pop-up open and the stored name untouched.
        string name = DisplayName.Clean(userNameInput?.text);
        if (name.Length < MinimumNameLength) ShowError(ShortNameMessage, ClipNames.Error);
        else
        {
            userNamePopUp?.SetActive(false);
            foreach (var t in textUserName) t.text = DisplayName.Shown(name);
            PreferenceStore.SetString(PPConst.UserName, name);
            // Online, the room's other players see the new name too.
            NetClient.Instance.NickName = name;
            // Only a valid name gets here, and this ends the first-run state.
            CheckIfFirstTime();
        }
        ShownModel()?.SetPlayerNameInNumerPlate();
    }

    public void OnRewardButtonClicked()
    {
        var ads = AdsManager.Instance;
        // The coins are paid by the callback, not here, so showing the ad alone changes no
        // balance.
        if (ads.CanShowAds) ads.ShowRewardedAds(GiveReward);
        else ShowError(NoRewardMessage, null);
    }

    /// <summary>
    /// Second step of the first run: acceptance is stored, then the name pop-up takes over, and
    /// saving a name there finishes it.
    /// </summary>
    public void OnAcceptPolicyClicked()
    {
        UserData.PrivacyAccepted();
        privacyPopUp?.SetActive(false);
        userNamePopUp?.SetActive(true);
    }

    public void OnPrivacyPolicyClicked() => OpenLink(privacyPolicyUrl);

    public void OnMoreGameClicked() => OpenLink(moreGamesUrl);

    /// <summary>
    /// Looked up on first use and then kept, so another browser has to be set before the first link
    /// opens to spare that lookup.
    /// </summary>
    IBrowser Browser => browser ??= PlatformServices.Current.Browser;

    // Where no browser opens, the player still gets the address, to copy into one elsewhere.
    void OpenLink(string url)
    {
        if (Browser.Open(url)) return;
        // The address is escaped only for display, where it sits inside bold markup; the copy
        // button puts the plain one on the clipboard.
        PlatformDialogs.Show(DialogNames.LinkDialog, "Open this page in a browser", "No web browser could be opened here. The page is at\n<b>" + RichText.Escape(url) + "</b>",
        [
            new PlatformDialogButton(DialogNames.LinkCloseButton, "Close", () => { }, Cancel: true),
            new PlatformDialogButton(DialogNames.LinkCopyButton, "Copy address", () => SystemClipboard.SetText(url), Primary: true),
        ]);
    }

    /// <summary>Refreshes every coin text from the store.</summary>
    public void UpdateCoinsUI()
    {
        string coins = PreferenceStore.GetInt(PPConst.Coins).ToString(CultureInfo.InvariantCulture);
        foreach (var t in textCoins) t.text = coins;
        // The Buy button's colour and caption depend on the balance, so they are refreshed along
        // with the texts.
        ShowAffordability();
    }

    void ShowError(string message, string? clip)
    {
        if (errorInfoText is not null) errorInfoText.text = message;
        errorPopUp?.SetActive(true);
        if (clip is not null) audioManager?.PlayClip(clip);
    }

    /// <summary>
    /// Null when the index is outside the list or the car has no CarModification; callers then skip
    /// the model and carry on.
    /// </summary>
    CarModification? ShownModel()
        => currentSelectedCar >= 0 && currentSelectedCar < cars.Count ? cars[currentSelectedCar].GetComponent<CarModification>() : null;

    /// <summary>
    /// Callers set currentSelectedCar to the same index first, since ChangeCarColor, ShownModel and
    /// ShowAffordability read that field rather than this parameter.
    /// </summary>
    void ActicvateCar(int index)
    {
        if (index < 0 || index >= cars.Count) index = 0;
        if (cars.Count == 0) return;
        CheckIfCarLocked(index);
        PopulateCarValues(index);
        foreach (var car in cars) car.SetActive(false);
        var model = cars[index];
        model.transform.localPosition = System.Numerics.Vector3.Zero;
        model.SetActive(true);
        // Keeps the car on display silent.
        if (model.GetComponent<VehicleController>() is { } vehicle) vehicle.engineAudio = false;
        // Applies the car's stored colour through the same path as a player's choice, so it is
        // also written back unchanged.
        ChangeCarColor(UserData.GetCarColor(index));
        SetCarColorsOnImages();
    }

    void CheckIfCarLocked(int carIndex)
    {
        bool owned = UserData.CheckCar(carIndex);
        selectCarButton?.SetActive(owned);
        buyButton?.SetActive(!owned);
        priceObject?.SetActive(!owned);
        ShowAffordability();
    }

    Color? buyColor;

    // A car the player cannot afford yet keeps its Buy button (pressing it says why), greyed and saying how many
    // coins are missing.
    void ShowAffordability()
    {
        if (buyButton?.GetComponent<Image>() is not { } look || currentSelectedCar < 0 || currentSelectedCar >= carData.Count) return;
        // Taken once, before the first greying; read again later, it could pick up the grey and
        // the button would never regain its colour.
        buyColor ??= look.color;
        // With a price of 1500 and 500 coins the caption is "Need 1000 more coins"; an exact
        // balance gives 0 and counts as enough.
        int missing = carData[currentSelectedCar].price - PreferenceStore.GetInt(PPConst.Coins);
        look.color = missing > 0 ? new Color(0.3f, 0.32f, 0.38f) : buyColor.Value;
        if (buyButton.GetComponentInChildren<Text>() is { } caption)
            caption.text = missing > 0 ? "Need " + missing.ToString(CultureInfo.InvariantCulture) + " more coins" : "Buy";
    }

    void PopulateCarValues(int index)
    {
        if (index < 0 || index >= carData.Count) return;
        var car = carData[index];
        if (carNameText is not null) carNameText.text = car.carName;
        if (carNumbertext is not null) carNumbertext.text = (index + 1) + "/" + cars.Count;
        SetRating(engineValue, engineValueText, car.engine / engineValueMax);
        SetRating(maxSpeedValue, maxSpeedValueText, car.maxSpeed / speedValueMax);
        SetRating(controlValue, controlValueText, car.control / controlValueMax);
        string price = car.price.ToString(CultureInfo.InvariantCulture);
        if (carPriceText is not null) carPriceText.text = price;
        if (buyPopUpcarPriceText is not null) buyPopUpcarPriceText.text = price;
    }

    static void SetRating(Image? bar, Text? text, float share)
    {
        if (bar is not null) bar.fillAmount = share;
        if (text is not null) text.text = RatingPercent(share);
    }

    /// <summary>A rating share as whole percent, cut toward zero: 2.5 of 4 is "62%".</summary>
    public static string RatingPercent(float share) => ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    void SetCarColorsOnImages()
    {
        // All swatches go off first, so a car with 3 paints after one with 5 does not keep the
        // last two, and a car without a model shows none.
        foreach (var b in changeColorButtons) b.SetActive(false);
        if (ShownModel() is not { } model) return;
        int n = model.GetmaterialNumber();
        for (int i = 0; i < n && i < changeColorButtons.Count; i++)
        {
            changeColorButtons[i].SetActive(true);
            if (i < changeColorImages.Count) changeColorImages[i].color = model.GetMaterialColor(i);
        }
    }

    // Until a valid name is saved every start asks again: the privacy pop-up first, then the name.
    void ShowFirstTimePopUps()
    {
        if (PreferenceStore.GetInt(PPConst.First) != 0) return;
        if (!UserData.CheckIfPrivacyAccepted()) privacyPopUp?.SetActive(true);
        else userNamePopUp?.SetActive(true);
    }

    /// <summary>
    /// Setting this flag stops the first-run pop-ups and also AddInitialValues on later starts.
    /// </summary>
    void CheckIfFirstTime()
    {
        if (PreferenceStore.GetInt(PPConst.First) == 0) PreferenceStore.SetInt(PPConst.First, 1);
    }

    void GiveReward()
    {
        rewardPopUp?.SetActive(true);
        UserData.AddCoins(RewardCoins);
        UpdateCoinsUI();
    }

    void PopulateUSerData()
    {
        string name = PreferenceStore.GetString(PPConst.UserName);
        userNameInput?.SetTextWithoutNotify(name);
        foreach (var t in textUserName) t.text = DisplayName.Shown(name);
        UpdateCoinsUI();
        ApplyStoredSettings();
    }

    /// <summary>First-run values for a player who has not saved a name yet; each is written only once.</summary>
    void AddInitialValues()
    {
        if (PreferenceStore.GetInt(PPConst.First) != 0) return;
        UserData.AddInitialValues(initialCoins);
    }
}
