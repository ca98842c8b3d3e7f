namespace TARQ.InputManager;

/// <summary>Which on-screen control was used (raised with every press for whoever listens).</summary>
public enum FPSMobileButton
{
    MovementJoystick = 0, Fire = 1, FireHold = 2, FireReleased = 3, Reload = 4, Aim = 5, Jump = 6, Crouch = 7,
    Kit = 8, Pause = 9, WeaponLeft = 10, WeaponRight = 11, Chat = 12, Voice = 13,
}

/// <summary>Groups of on-screen controls that are shown and hidden together (a seat hides the weapons, say).</summary>
[Flags]
public enum MobileButtonsLayers
{
    MovementButtons = 1, MovementJoystick = 2, WeaponButtons = 4, WeaponSelector = 8, Chat = 16, Voice = 32, Kits = 64,
    All = MovementButtons | MovementJoystick | WeaponButtons | WeaponSelector | Chat | Voice | Kits,
}
