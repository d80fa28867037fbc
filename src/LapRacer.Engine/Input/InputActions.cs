namespace LapRacer.Engine;

/// <summary>
/// The one table of controls: every action the player can take, with its current bindings. Everything that
/// reads input for an action asks here, so a rebinding reaches the car, the menus, the help and the HUD labels
/// at once. The game adds its own actions (the powers) with <see cref="Add"/>; an action first asked about is
/// added with its defaults. Bindings the player changed are kept in the preference store under "Controls.".
/// </summary>
public sealed partial class InputActions
{
    /// <summary>The prefix of the stored keys, one per action: "Controls.Throttle".</summary>
    public const string StorePrefix = "Controls.";

    readonly InputSystem input;
    readonly List<InputAction> order = new();
    readonly Dictionary<InputAction, List<InputBinding>> bindings = new();
    Func<PreferenceFile>? store;
    bool storeRead;

    internal InputActions(InputSystem input)
    {
        this.input = input;
        foreach (var a in Standard) Add(a);
    }

    /// <summary>Every action in the order the help and the controls page list them.</summary>
    public IReadOnlyList<InputAction> All => order;

    public void Add(InputAction action)
    {
        if (bindings.ContainsKey(action)) return;
        order.Add(action);
        bindings[action] = [.. action.Defaults];
        if (storeRead) Read(action);
    }

    /// <summary>Where stored bindings come from and go to; read when the table is first used.</summary>
    public void UseStore(Func<PreferenceFile> prefs)
    {
        store = prefs;
        storeRead = false;
    }

    public IReadOnlyList<InputBinding> BindingsOf(InputAction action) => Entry(action);

    List<InputBinding> Entry(InputAction action)
    {
        if (!storeRead && store is not null)
        {
            storeRead = true;
            foreach (var a in order) Read(a);
        }
        if (!bindings.TryGetValue(action, out var list))
        {
            Add(action);
            list = bindings[action];
        }
        return list;
    }

    void Read(InputAction action)
    {
        var prefs = store?.Invoke();
        if (prefs is null || !prefs.HasKey(StorePrefix + action.Id)) return;
        var list = bindings[action];
        list.Clear();
        foreach (var token in prefs.GetString(StorePrefix + action.Id).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (InputBinding.Decode(token) is { } b && !list.Contains(b)) list.Add(b);
    }

    void Write(InputAction action)
    {
        if (store?.Invoke() is { } prefs) prefs.SetString(StorePrefix + action.Id, string.Join(' ', bindings[action].Select(b => b.Encode())));
    }

    /// <summary>True while any binding of the action is held (an axis past half way).</summary>
    public bool Held(InputAction action)
    {
        foreach (var b in Entry(action))
            if (b.Device == BindingDevice.PadAxis ? input.AxisTravel(b, previous: false) > 0.5f : IsDown(b)) return true;
        return false;
    }

    /// <summary>True in the frame a binding of the action went down (an axis crossing half way).</summary>
    public bool Pressed(InputAction action)
    {
        foreach (var b in Entry(action))
            switch (b.Device)
            {
                case BindingDevice.Key when input.GetKeyDown((Key)b.Code):
                case BindingDevice.Mouse when input.GetMouseButtonDown((MouseButton)b.Code):
                case BindingDevice.PadButton when input.GetButtonDown((GamepadButton)b.Code):
                case BindingDevice.PadAxis when input.AxisTravel(b, false) > 0.5f && input.AxisTravel(b, true) <= 0.5f:
                    return true;
            }
        return false;
    }

    /// <summary>How far the action is worked, 0..1: a held key or button is 1, an axis its travel.</summary>
    public float Value(InputAction action) => Math.Max(ButtonHeld(action) ? 1f : 0f, AxisValue(action));

    /// <summary>True while a key, mouse button or pad button of the action is held; its axes are left out.</summary>
    public bool ButtonHeld(InputAction action)
    {
        foreach (var b in Entry(action))
            if (b.Device != BindingDevice.PadAxis && IsDown(b)) return true;
        return false;
    }

    /// <summary>The travel of the action's pad axes alone, 0..1.</summary>
    public float AxisValue(InputAction action)
    {
        float v = 0;
        foreach (var b in Entry(action))
            if (b.Device == BindingDevice.PadAxis) v = Math.Max(v, input.AxisTravel(b, previous: false));
        return v;
    }

    bool IsDown(InputBinding b) => b.Device switch
    {
        BindingDevice.Key => input.GetKey((Key)b.Code),
        BindingDevice.Mouse => input.GetMouseButton((MouseButton)b.Code),
        _ => input.GetButton((GamepadButton)b.Code),
    };

    /// <summary>The bindings of one side, keyboard and mouse or pad, as the help writes them: "W / Up".</summary>
    public string Describe(InputAction action, bool pad)
        => string.Join(" / ", Entry(action).Where(b => b.IsPad == pad).Select(b => b.Label));

    /// <summary>Another action that can be live with <paramref name="action"/> and already has <paramref name="binding"/>.</summary>
    public InputAction? ClashWith(InputAction action, InputBinding binding)
    {
        foreach (var other in order)
            if (other != action && (other.Contexts & action.Contexts) != 0 && Entry(other).Any(b => SameControl(b, binding)))
                return other;
        return null;
    }

    /// <summary>Every pair of actions live at once that share a binding; empty for a sound table.</summary>
    public IReadOnlyList<(InputAction first, InputAction second, InputBinding binding)> Clashes()
    {
        var found = new List<(InputAction, InputAction, InputBinding)>();
        for (int i = 0; i < order.Count; i++)
            for (int j = i + 1; j < order.Count; j++)
                if ((order[i].Contexts & order[j].Contexts) != 0)
                    foreach (var b in Entry(order[i]))
                        if (Entry(order[j]).Any(o => SameControl(o, b))) found.Add((order[i], order[j], b));
        return found;
    }

    /// <summary>A trigger is one control whether it is read as a button or as an axis.</summary>
    static bool SameControl(InputBinding a, InputBinding b) => Normal(a) == Normal(b);

    static InputBinding Normal(InputBinding b) => b switch
    {
        { Device: BindingDevice.PadButton, Code: (int)GamepadButton.LeftTrigger } => InputBinding.Of(GamepadAxis.LeftTrigger),
        { Device: BindingDevice.PadButton, Code: (int)GamepadButton.RightTrigger } => InputBinding.Of(GamepadAxis.RightTrigger),
        { Device: BindingDevice.PadAxis, Code: (int)GamepadAxis.LeftTrigger or (int)GamepadAxis.RightTrigger } => b with { Negative = false },
        _ => b,
    };

    /// <summary>
    /// Gives the action these bindings and stores them, unless one of them is another live action's: then nothing
    /// changes and that action is returned.
    /// </summary>
    public InputAction? TrySet(InputAction action, IEnumerable<InputBinding> newBindings)
    {
        var list = newBindings.Distinct().ToList();
        foreach (var b in list)
            if (ClashWith(action, b) is { } other) return other;
        var entry = Entry(action);
        entry.Clear();
        entry.AddRange(list);
        Write(action);
        return null;
    }

    /// <summary>Every action back to its defaults, stored.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in order)
        {
            var entry = Entry(a);
            entry.Clear();
            entry.AddRange(a.Defaults);
            Write(a);
        }
    }
}
