/*
 * Lays out the touch pads a player drives with and hands their rectangles to the OnScreenControls
 * component that Build adds. The nodes form a tree: a stretched root carrying the component, a
 * Pads node below it that starts switched off, and below that a group per scheme. The look-back
 * pad hangs directly under Pads, so switching a scheme's group on or off leaves it alone.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Race.RaceControlNames;

namespace LapRacer.Game.Race;

/// <summary>The on-screen driving controls of the race HUD, one group per control scheme.</summary>
public static class RaceSceneControls
{

    public static void Build(GameObject hud)
    {
        var root = Node(hud, MobileControls);
        root.GetComponent<RectTransform>()!.Stretch();
        var controls = root.AddComponent<OnScreenControls>();
        // The drawn controls hang under a node of their own, so hiding them keeps their component running.
        var pads = Group(root, "Pads");
        controls.controlsRoot = pads;
        // Hidden until chosen: a keyboard player never sees them, not even in the frame the HUD appears.
        pads.SetActive(false);

        controls.pedals = Group(pads, "Pedals");
        controls.accelerate = Pad(controls.pedals, Accelerate, "GO", BottomRight, new Vector2(-30, -30), new Vector2(130, 170));
        // Offsets count from the bottom right corner, so the brake lies left of the accelerator: a
        // step of 150 between pads 130 wide leaves a gap of 20.
        controls.brake = Pad(controls.pedals, "Brake", "BRAKE", BottomRight, new Vector2(-180, -30), new Vector2(130, 120));
        // Held, the chase camera looks behind the car.
        Pad(pads, LookBackButton, "REAR", BottomRight, new Vector2(-330, -30), new Vector2(120, 90)).gameObject.AddComponent<LookBackCamera>();

        controls.touchButtons = Group(pads, "TouchButtons");
        controls.steerLeft = Pad(controls.touchButtons, SteerLeft, "<", BottomLeft, new Vector2(30, -30), new Vector2(130, 130));
        controls.steerRight = Pad(controls.touchButtons, "SteerRight", ">", BottomLeft, new Vector2(180, -30), new Vector2(130, 130));

        controls.joystick = Group(pads, "Joystick");
        controls.joystickBase = Pad(controls.joystick, JoystickBase, "", BottomLeft, new Vector2(40, -40), new Vector2(220, 220), corner: 110);
        controls.joystickKnob = Knob(controls.joystickBase, "JoystickKnob", 90);

        controls.steeringWheel = Group(pads, "SteeringWheel");
        controls.wheel = Pad(controls.steeringWheel, "Wheel", "", BottomLeft, new Vector2(40, -40), new Vector2(240, 240), corner: 120);
        controls.wheelKnob = Knob(controls.wheel, "WheelKnob", 44);
    }

    /// <summary>
    /// Stretched over its parent, so the corner anchors of the pads inside refer to the whole HUD
    /// area and not to a smaller node.
    /// </summary>
    static GameObject Group(GameObject parent, string name)
    {
        var go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Stretch();
        return go;
    }

    /// <summary>
    /// An empty caption makes no label, as for the joystick and the wheel. A corner of half the
    /// side gives a circle, as 110 does for the 220 joystick base.
    /// </summary>
    static RectTransform Pad(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float corner = 18)
    {
        var pad = Panel(parent, name, Control, corner);
        var rect = pad.Place(anchor, position, size);
        if (caption != "") Label(pad, "Text", caption, 30).rectTransform.Stretch(6);
        return rect;
    }

    static RectTransform Knob(RectTransform area, string name, float size)
    {
        // The colour needs its class name, because plain Knob means this method inside the class.
        var knob = Panel(area.gameObject, name, Palette.Knob, size / 2);
        return knob.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
    }
}
