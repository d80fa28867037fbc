using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Palette;
using static LapRacer.Game.UiKit;
using static LapRacer.Game.GarageNames;

namespace LapRacer.Game;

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
        drag.rectTransform.anchorMin = new Vector2(0, 0); drag.rectTransform.anchorMax = new Vector2(1, 1);
        drag.rectTransform.pivot = Vector2.Zero; drag.rectTransform.anchoredPosition = new Vector2(440, 0); drag.rectTransform.sizeDelta = new Vector2(-440, -150);
        var rotate = drag.gameObject.AddComponent<RotateOnDrag>();
        rotate.targetObject = stand;

        var info = Box(t, "CarInfo", MenuPanel, Vector2.Zero, new Vector2(30, 20), new Vector2(400, 500), 16);
        var i = info.transform;
        s.carNameText = Label(i, CarNameText, "", 38, Vector2.Zero, new Vector2(24, 18), new Vector2(352, 52), TextAnchor.MiddleLeft);
        s.carNumbertext = Label(i, CarNumberText, "", 22, new Vector2(1, 0), new Vector2(-24, 26), new Vector2(80, 36), TextAnchor.MiddleRight, Muted);
        (s.engineValue, s.engineValueText) = Rating(i, "Engine", 100);
        (s.maxSpeedValue, s.maxSpeedValueText) = Rating(i, "Top speed", 170);
        (s.controlValue, s.controlValueText) = Rating(i, "Handling", 240);

        var price = Node(i, PriceObject, Vector2.Zero, new Vector2(24, 318), new Vector2(352, 48));
        s.priceObject = price.gameObject;
        Label(price, "PriceLabel", "Price", 24, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 40), TextAnchor.MiddleLeft, Muted);
        Coin(price, "PriceCoin", new Vector2(1, 0.5f), new Vector2(-150, 0), 32);
        s.carPriceText = Label(price, CarPriceText, "", 30, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 44), TextAnchor.MiddleRight, Gold);

        s.buyButton = Button(i, BuyCarButton, "Buy", Vector2.Zero, new Vector2(24, 420), new Vector2(352, 60),
            () => s.buyCarPopUp!.SetActive(true), Good, "Normal", 28).gameObject;
        // An owned car shows where the price would be that it is the player's, above its select button.
        var owned = Node(i, "OwnedCar", Vector2.Zero, new Vector2(24, 318), new Vector2(352, 162));
        s.selectCarButton = owned.gameObject;
        Label(owned, "OwnedLabel", "In your garage", 24, new Vector2(0, 0), new Vector2(0, 4), new Vector2(352, 40), TextAnchor.MiddleLeft, new Color(0.4f, 0.85f, 0.55f));
        Button(owned, SelectCarButton, "Select", Vector2.Zero, new Vector2(0, 102), new Vector2(352, 60),
            () => { s.SelectCar(); Show(handler.MainMenuUI!); }, Accent, "Confirm", 28);

        // The paints of the car on show, filled in by the garage.
        var paints = Box(t, "Paints", MenuPanel, new Vector2(1, 0), new Vector2(-30, 20), new Vector2(96, 440), 16);
        Label(paints.transform, "PaintsLabel", "Paint", 22, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(80, 30), TextAnchor.MiddleCenter, Muted);
        for (int c = 0; c < MaxColors; c++)
        {
            int index = c;
            var b = Button(paints.transform, ColorButton + c, "", new Vector2(0.5f, 0), new Vector2(0, 48 + c * 64), new Vector2(56, 56),
                () => s.ChangeCarColor(index), Color.clear, "Toggle");
            var ring = UiBuilder.Image(b.transform, Ring, Accent);
            ring.rectTransform.Stretch();
            ring.cornerRadius = 28;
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
            b.targetGraphic = swatch;
            var mark = b.gameObject.AddComponent<PaintSwatchMark>();
            mark.colorIndex = index;
            mark.mark = ring.gameObject;
            s.changeColorButtons.Add(b.gameObject);
            s.changeColorImages.Add(swatch);
        }

        var bottom = new Vector2(0.5f, 1);
        Button(t, PreviousCarButton, "<", bottom, new Vector2(-130, -40), new Vector2(84, 70), () => s.ChangeCar(-1), null, "Normal", 40);
        firstWidgets[panel] = Button(t, NextCarButton, ">", bottom, new Vector2(230, -40), new Vector2(84, 70), () => s.ChangeCar(1), null, "Normal", 40);
        Label(t, "DragHint", "Drag to turn the car", 20, bottom, new Vector2(50, -120), new Vector2(300, 30), TextAnchor.MiddleCenter, Muted);
        s.showAdButton = Button(t, FreeCoinsButton, "+100 coins (ad)", new Vector2(1, 1), new Vector2(-30, -40), new Vector2(260, 60), null, Card, "Normal", 22);
        Button(t, GarageBackButton, "Back", new Vector2(0, 1), new Vector2(30, -40), new Vector2(180, 60),
            () => { Show(handler.MainMenuUI!); s.CancelSelection(); }, null, "CLickCancel");
    }

    /// <summary>A rating row: its name, a bar and the percentage.</summary>
    static (Image bar, Text percent) Rating(Transform parent, string caption, float y)
    {
        var row = Node(parent, caption.Replace(" ", "") + "Rating", Vector2.Zero, new Vector2(24, y), new Vector2(352, 60));
        Label(row, "Name", caption, 22, Vector2.Zero, Vector2.Zero, new Vector2(200, 28), TextAnchor.MiddleLeft, Muted);
        var percent = Label(row, "Percent", "", 22, new Vector2(1, 0), Vector2.Zero, new Vector2(100, 28), TextAnchor.MiddleRight);
        var bar = Bar(row, "Bar", Vector2.Zero, new Vector2(0, 34), new Vector2(352, 18), Accent);
        return (bar, percent);
    }
}
