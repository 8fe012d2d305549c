using System.Numerics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Player;

/// <summary>The stored settings of the on-screen sticks and the skill button (key-value preferences).</summary>
public static class JoystickSettings
{
    public const string FixedMoveJoystick = "FixedMoveJoystick";
    public const string FixedShootJoystick = "FixedShootJoystick";
    public const string ShowAimingLine = "ShowAimingLine";
    public const string LeftPrefix = "Joystick_Left";
    public const string RightPrefix = "Joystick_Right";
    public const string SkillBtnX = "SkillBtn_X";
    public const string SkillBtnY = "SkillBtn_Y";

    public static bool IsFixed(JoystickType type) => Settings.GetInt(type == JoystickType.left ? FixedMoveJoystick : FixedShootJoystick, 0) == 1;

    public static bool AimingLineOn => Settings.GetInt(ShowAimingLine, 1) != 0;

    /// <summary>The desktop option that makes the left mouse button a finger on the on-screen sticks (kept by the
    /// input system); off, the mouse aims at the cursor and "Fire" holds the trigger instead.</summary>
    public static bool MouseDrivesSticks => Lanternfall.Engine.Input.InputSystem.Current?.EmulateTouchWithMouse ?? false;

    public static string Prefix(JoystickType type) => type == JoystickType.left ? LeftPrefix : RightPrefix;

    /// <summary>A stored position counts only when both coordinates are below the largest float.</summary>
    public static bool TryGetPosition(string keyX, string keyY, out Vector2 pos)
    {
        float x = Settings.GetFloat(keyX, float.MaxValue), y = Settings.GetFloat(keyY, float.MaxValue);
        pos = new Vector2(x, y);
        return x < float.MaxValue && y < float.MaxValue;
    }

    public static bool TryGetStickPosition(JoystickType type, out Vector2 pos)
        => TryGetPosition(Prefix(type) + "_X", Prefix(type) + "_Y", out pos);

    public static void SetStickPosition(JoystickType type, Vector2 pos)
    {
        Settings.SetFloat(Prefix(type) + "_X", pos.X);
        Settings.SetFloat(Prefix(type) + "_Y", pos.Y);
    }
}
