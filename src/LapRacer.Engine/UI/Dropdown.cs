/*
 * Keeps a chosen index into a list of options and builds a temporary list of rows to pick from.
 * Index changes pass through Set, which clamps, refreshes the caption and then raises the event.
 * Show puts a blocker and the list directly under the canvas; a row calls Pick, the blocker calls
 * Hide, and both routes end with the two objects destroyed. The list and blocker fields are set
 * and cleared together, and IsExpanded reads only the list.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A choice among <see cref="options"/>; the caption shows the chosen one. A click opens a list on top of its
/// canvas, with a see-through blocker behind it, so a click outside closes the list and reaches nothing else.
/// The list's items are named "Item i: text".
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData(string text)
    {
        public string text = text;
    }

    /// <summary>
    /// Never negative, but it can lie past the end of the options after ClearOptions or a direct
    /// edit of the list.
    /// </summary>
    int _value;
    GameObject? list, blocker;

    public List<OptionData> options = new();
    public Text? captionText;
    public UiEvent<int> onValueChanged = new();

    public float itemHeight = 44;
    public int itemFontSize = 22;
    public Color listColor = new(0.12f, 0.13f, 0.16f, 0.98f);
    public Color itemColor = new(0.2f, 0.22f, 0.27f);
    public Color itemTextColor = Color.white;

    public int value { get => _value; set => Set(value, true); }
    public bool IsExpanded => list is not null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // With no options the index becomes 0; with three, 7 becomes 2. It is stored before the
        // event, so listeners read the new value.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        // Clamps the kept index only after the whole batch is in: index 3 with two options added
        // to an empty list becomes 1 and notifies.
        Set(_value, true);
    }

    /// <summary>Empties the list but keeps the chosen index, so options put back in the same order keep the choice.</summary>
    public void ClearOptions()
    {
        options.Clear();
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is null || captionText.IsDestroyed) return;
        captionText.text = _value < options.Count ? options[_value].text : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>
    /// Unlike a click, this never closes an open list. It relies on row i being child i of the list
    /// to select the current choice.
    /// </summary>
    internal override void OnSubmit()
    {
        Show();
        var ui = GameHost.Current.Ui;
        if (list is not null && _value < list.transform.childCount && list.transform.GetChild(_value).gameObject.GetComponent<DropdownItem>() is { } item)
            ui.Select(item);
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var canvas = rectTransform.canvas;
        if (canvas is null) return;
        var root = canvas.transform;
        var mine = rectTransform.canvasRect;
        var canvasSize = canvas.size;

        blocker = new GameObject("Blocker");
        var brt = blocker.AddComponent<RectTransform>();
        blocker.transform.SetParent(root, false);
        brt.Stretch();
        // Paint skips a fully transparent image, but raycastTarget stays true, so it still catches
        // clicks.
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<DropdownBlocker>().owner = this;

        list = new GameObject("Dropdown List");
        var lrt = list.AddComponent<RectTransform>();
        list.transform.SetParent(root, false);
        float h = MathF.Min(options.Count * itemHeight + 8, canvasSize.Y);
        // Opens below if it fits, otherwise above. Five 44-unit rows give a height of 228; on a
        // 720-high canvas a dropdown spanning 556 to 600 would need 828, so the list starts at
        // 328.
        float top = mine.yMax + h <= canvasSize.Y ? mine.yMax : MathF.Max(0, mine.y - h);
        lrt.Place(Vector2.Zero, new Vector2(mine.x, top), new Vector2(mine.width, h));
        list.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            var go = new GameObject($"Item {i}: {options[i].text}");
            var rt = go.AddComponent<RectTransform>();
            go.transform.SetParent(list.transform, false);
            rt.anchorMin = new(0, 0); rt.anchorMax = new(1, 0); rt.pivot = new(0, 0);
            rt.anchoredPosition = new(0, 4 + i * itemHeight);
            rt.sizeDelta = new(-8, itemHeight - 2);
            go.AddComponent<Image>().color = i == _value ? itemColor * new Color(1.35f, 1.35f, 1.35f) : itemColor;
            var item = go.AddComponent<DropdownItem>();
            item.owner = this; item.index = i;

            var label = new GameObject("Text");
            var trt = label.AddComponent<RectTransform>();
            label.transform.SetParent(go.transform, false);
            trt.Stretch(); trt.sizeDelta = new(-24, 0);
            var t = label.AddComponent<Text>();
            t.text = options[i].text; t.fontSize = itemFontSize; t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft; t.supportRichText = false;
            t.resizeTextForBestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = itemFontSize;
        }
    }

    public void Hide()
    {
        if (list is not null) Destroy(list);
        if (blocker is not null) Destroy(blocker);
        bool wasInList = GameHost.Current.Ui.selected is DropdownItem;
        list = blocker = null;
        // The selected row is going away, so the selection returns to the dropdown.
        if (wasInList) Select();
    }

    internal void Pick(int index)
    {
        // Closing first means onValueChanged listeners run with IsExpanded already false.
        Hide();
        value = index;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker are children of the canvas, so they must be removed explicitly.
        Hide();
    }

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        onValueChanged = new UiEvent<int>();
        options = options.Select(o => new OptionData(o.text)).ToList();
        // Dropped without Destroy, so the copy cannot close a list that belongs to another
        // dropdown.
        list = blocker = null;
    }
}
