/*
 * Shows queued modal dialogs one at a time on a canvas created on the first request. Show queues a
 * request on the PlatformDialogs it finds, or on a new one, and ShowNext builds the card once no
 * other is up. A button click, or the back key through Update, ends in Answer, which removes the
 * card, runs the chosen callback and moves on to the next request.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Platform;

/// <summary>
/// The platform services' dialogs (consent form, permission prompt, rating), drawn as a modal card over the
/// scene's UI. They come one at a time, in the order asked for; each belongs to the scene it was asked in.
/// </summary>
public sealed class PlatformDialogs : Behaviour
{
    public const int SortingOrder = 800;

    sealed record Request(string Name, string Title, string Body, IReadOnlyList<PlatformDialogButton> Buttons);

    readonly Queue<Request> waiting = new();
    GameObject? current;
    Action? cancel;

    public static void Show(string name, string title, string body, IReadOnlyList<PlatformDialogButton> buttons)
    {
        var dialogs = FindObjectOfType<PlatformDialogs>()
            ?? UiBuilder.Canvas(DialogNames.PlatformDialogs, SortingOrder).gameObject.AddComponent<PlatformDialogs>();
        dialogs.waiting.Enqueue(new Request(name, title, body, buttons));
        dialogs.ShowNext();
    }

    void ShowNext()
    {
        // Does nothing while a card is up or the queue is empty, so both Show and Answer can call
        // it freely.
        if (Alive(current) || !waiting.TryDequeue(out var d)) return;
        var root = UiBuilder.Node(transform, d.Name, Vector2.Zero);
        root.Stretch();
        current = root.gameObject;
        cancel = d.Buttons.FirstOrDefault(b => b.Cancel)?.OnClick;
        UiBuilder.Panel(root, "DialogBackdrop", Palette.Dim).cornerRadius = 0;

        // Two buttons keep the minimum of 680; six, as in the rating dialog, need 6 * 124 + 60 =
        // 804.
        float width = Math.Max(680, d.Buttons.Count * 124 + 60);
        var card = UiBuilder.Image(root, "DialogCard", new Color(0.96f, 0.96f, 0.98f), new Vector2(width, 340));
        card.cornerRadius = 16;
        var title = UiBuilder.Text(card.transform, "DialogTitle", "<b>" + d.Title + "</b>", 34, TextAnchor.MiddleLeft, new Vector2(width - 60, 50));
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(width - 60, 50));
        title.color = new Color(0.1f, 0.11f, 0.15f);
        var body = UiBuilder.Text(card.transform, DialogNames.DialogBody, d.Body, 24, TextAnchor.UpperLeft, new Vector2(width - 60, 150));
        body.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(width - 60, 150));
        body.color = new Color(0.25f, 0.27f, 0.33f);

        float buttonWidth = Math.Min(260, (width - 60 - 14 * (d.Buttons.Count - 1)) / d.Buttons.Count);
        // Centre of the first button, with the row centred on the card: two buttons of 260 sit at
        // -137 and 137.
        float x = -(d.Buttons.Count * buttonWidth + 14 * (d.Buttons.Count - 1)) / 2 + buttonWidth / 2;
        foreach (var choice in d.Buttons)
        {
            var b = UiBuilder.Button(card.transform, choice.Name, choice.Label, new Vector2(buttonWidth, 60), 24);
            b.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(x, -30), new Vector2(buttonWidth, 60));
            if (choice.Primary) b.targetGraphic!.color = UiBuilder.AccentColor;
            b.onClick.AddListener(() => Answer(choice.OnClick));
            x += buttonWidth + 14;
        }
    }

    // The back key answers a dialog that has a cancel answer; one that asks for a decision waits for it.
    public override void Update()
    {
        if (Alive(current) && cancel is { } c && host.Input.Actions.Pressed(InputActions.MenuBack)) Answer(c);
    }

    void Answer(Action onClick)
    {
        // The state is cleared before the callback runs, so a dialog the callback asks for can
        // open at once if none is waiting ahead of it; the ShowNext below then finds it up and
        // returns.
        if (current is not null) Destroy(current);
        current = null;
        cancel = null;
        onClick();
        ShowNext();
    }
}
