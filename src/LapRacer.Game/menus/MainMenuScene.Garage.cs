/*
 * Builds the garage screen and hands its changing widgets to the shared selections object for it
 * to fill. GaragePanel returns nothing: it stores the panel in garagePanel, and it needs
 * selections and the car stand to exist already, since it uses both while building. Clicks call
 * selections to change car or paint, to select or to cancel; leaving also shows the main panel.
 * Rating builds one rating row and returns the two widgets that show its value.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.GarageNames;

namespace LapRacer.Game.Menus;

// The garage: the car on show with its ratings, price, paints and the buy and select buttons.
public sealed partial class MainMenuScene
{
    public const int MaxColors = 6;

    void GaragePanel()
    {
        var panel = Screen(canvas, "GarageUI", veil: false);
        garagePanel = panel;
        var t = panel.transform;
        var s = selections;

        // Dragging across the show room turns the stand.
        var drag = UiBuilder.Image(t, "CarDragArea", Color.clear);
        // Stretched over the whole panel, then moved 440 right and made 440 narrower and 150
        // shorter. That keeps it clear of the info box, which ends at 30 + 400 = 430, and of the
        // bottom row, whose hint reaches up to 120 + 30 = 150.
        drag.rectTransform.anchorMin = new Vector2(0, 0); drag.rectTransform.anchorMax = new Vector2(1, 1);
        drag.rectTransform.pivot = Vector2.Zero; drag.rectTransform.anchoredPosition = new Vector2(440, 0); drag.rectTransform.sizeDelta = new Vector2(-440, -150);
        var rotate = drag.gameObject.AddComponent<RotateOnDrag>();
        rotate.targetObject = stand;

        var info = Box(t, "CarInfo", MenuPanel, new Spot(TopLeft, new(30, 20), new(400, 500)), radius: 16);
        var i = info.transform;
        s.carNameText = Label(i, CarNameText, "", 38, new Spot(TopLeft, new(24, 18), new(352, 52)), alignment: TextAnchor.MiddleLeft);
        s.carNumbertext = Label(i, CarNumberText, "", 22, new Spot(TopRight, new(-24, 26), new(80, 36)), alignment: TextAnchor.MiddleRight, color: Muted);
        (s.engineValue, s.engineValueText) = Rating(i, "Engine", 100);
        (s.maxSpeedValue, s.maxSpeedValueText) = Rating(i, "Top speed", 170);
        (s.controlValue, s.controlValueText) = Rating(i, "Handling", 240);

        var price = Node(i, PriceObject, new Spot(TopLeft, new(24, 318), new(352, 48)));
        s.priceObject = price.gameObject;
        Label(price, "PriceLabel", "Price", 24, new Spot(Left, Vector2.Zero, new(100, 40)), alignment: TextAnchor.MiddleLeft, color: Muted);
        Coin(price, "PriceCoin", Right, new Vector2(-150, 0), 32);
        s.carPriceText = Label(price, CarPriceText, "", 30, new Spot(Right, Vector2.Zero, new(140, 44)), alignment: TextAnchor.MiddleRight, color: Gold);

        // The pop-up is looked up on the click, so it may be built after this panel.
        s.buyButton = Button(i, BuyCarButton, "Buy", new Spot(TopLeft, new(24, 420), new(352, 60)),
            () => s.buyCarPopUp!.SetActive(true), color: Good, fontSize: 28).gameObject;
        // An owned car shows where the price would be that it is the player's, above its select button.
        var owned = Node(i, "OwnedCar", new Spot(TopLeft, new(24, 318), new(352, 162)));
        // This node holds both the label and the select button, so switching it shows or hides
        // them together. Its button lies at 318 + 102 = 420, the same place as the buy button.
        s.selectCarButton = owned.gameObject;
        Label(owned, "OwnedLabel", "In your garage", 24,
            new Spot(TopLeft, new(0, 4), new(352, 40)), alignment: TextAnchor.MiddleLeft, color: new Color(0.4f, 0.85f, 0.55f));
        Button(owned, SelectCarButton, "Select", new Spot(TopLeft, new(0, 102), new(352, 60)),
            () => { s.SelectCar(); Show(handler.MainMenuUI!); }, color: Accent, clip: ClipNames.Confirm, fontSize: 28);

        // The paints of the car on show, filled in by the garage.
        var paints = Box(t, "Paints", MenuPanel, new Spot(TopRight, new(-30, 20), new(96, 440)), radius: 16);
        Label(paints.transform, "PaintsLabel", "Paint", 22, new Spot(Top, new(0, 10), new(80, 30)), color: Muted);
        for (int c = 0; c < MaxColors; c++)
        {
            // Each lambda needs its own copy: the loop variable is shared, and after the loop a
            // click on any swatch would ask for colour 6.
            int index = c;
            var b = Button(paints.transform, ColorButton + c, "", new Spot(Top, new(0, 48 + c * 64), new(56, 56)),
                () => s.ChangeCarColor(index), color: Color.clear, clip: ClipNames.Toggle);
            // Three discs lie on one another, each with half its own width as radius: ring 56 and
            // 28, rim 50 and 25, swatch 46 and 23. The ring therefore shows as an edge 3 wide
            // round the rim.
            var ring = UiBuilder.Image(b.transform, Ring, Accent);
            ring.rectTransform.Stretch();
            ring.cornerRadius = 28;
            // Pictures inside the button take no clicks, so the press reaches the button itself.
            ring.raycastTarget = false;
            // A light rim round every swatch, so a black or dark paint still shows on the dark panel.
            var rim = UiBuilder.Image(b.transform, Rim, new Color(0.78f, 0.8f, 0.86f));
            rim.rectTransform.Stretch(3);
            rim.cornerRadius = 25;
            rim.raycastTarget = false;
            var swatch = UiBuilder.Image(b.transform, "Swatch", Color.white);
            swatch.rectTransform.Stretch(5);
            swatch.cornerRadius = 23;
            swatch.raycastTarget = false;
            // The button's own image is clear, so its state tint is put on the swatch, where it
            // can be seen.
            b.targetGraphic = swatch;
            var mark = b.gameObject.AddComponent<PaintSwatchMark>();
            mark.colorIndex = index;
            mark.mark = ring.gameObject;
            // Added in step, so an index means the same paint in both lists.
            s.changeColorButtons.Add(b.gameObject);
            s.changeColorImages.Add(swatch);
        }

        Button(t, PreviousCarButton, "<", new Spot(Bottom, new(-130, -40), new(84, 70)), () => s.ChangeCar(-1), fontSize: 40);
        firstWidgets[panel] = Button(t, NextCarButton, ">", new Spot(Bottom, new(230, -40), new(84, 70)), () => s.ChangeCar(1), fontSize: 40);
        Label(t, "DragHint", "Drag to turn the car", 20, new Spot(Bottom, new(50, -120), new(300, 30)), color: Muted);
        s.showAdButton = Button(t, FreeCoinsButton, "+100 coins (ad)", new Spot(BottomRight, new(-30, -40), new(260, 60)), null, color: Card, fontSize: 22);
        Button(t, GarageBackButton, "Back", new Spot(BottomLeft, new(30, -40), new(180, 60)),
            () => { Show(handler.MainMenuUI!); s.CancelSelection(); }, clip: ClipNames.CLickCancel);
    }

    /// <summary>A rating row: its name, a bar and the percentage.</summary>
    static (Image bar, Text percent) Rating(Transform parent, string caption, float y)
    {
        // Spaces are dropped from the caption for the node name, so "Top speed" becomes
        // "TopspeedRating".
        var row = Node(parent, caption.Replace(" ", "") + "Rating", new Spot(TopLeft, new(24, y), new(352, 60)));
        Label(row, "Name", caption, 22, new Spot(TopLeft, Vector2.Zero, new(200, 28)), alignment: TextAnchor.MiddleLeft, color: Muted);
        var percent = Label(row, "Percent", "", 22, new Spot(TopRight, Vector2.Zero, new(100, 28)), alignment: TextAnchor.MiddleRight);
        var bar = Bar(row, "Bar", new Spot(TopLeft, new(0, 34), new(352, 18)), Accent);
        return (bar, percent);
    }
}
