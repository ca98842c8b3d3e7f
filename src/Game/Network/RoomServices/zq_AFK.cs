/*
 * Measures how long the local player has been idle by comparing the current time with lastInput,
 * which each frame with input renews. OnUpdate moves from quiet waiting to the countdown text and
 * then to Leave, which runs once. Awake takes the limit from the game data and switches the whole
 * object off when detection is not enabled.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Makes a player without input leave the match after the game data's time limit, showing a countdown for the
/// last 10 seconds. Keys, buttons, mouse moves, sticks and touches all count as input.
/// </summary>
public sealed class zq_AFK : zq_VelorHelper
{
    public const string CountdownFormat = "You are AFK, you will be kicked in: {0}";
    public const float CountdownSeconds = 10f;

    public Text? afkText;
    public float lastInput;
    public Vector3 oldMousePosition = Vector3.Zero;
    public bool Leaving;
    public bool Watching;
    public float AFKTimeLimit = 60f;

    protected override void Awake()
    {
        base.Awake();
        var data = zq_GameData.Instance;
        if (data is not null) AFKTimeLimit = data.AFKTimeLimit;
        afkText?.gameObject.SetActive(false);
        lastInput = Time.time;
        if (data is { DetectAFK: true }) return;
        enabled = false;
        gameObject.SetActive(false);
    }

    public override void OnUpdate()
    {
        float t = Time.time;
        var mouse = Input.mousePosition;
        // Being outside a room counts as input, so the idle time starts only once the player is in
        // one.
        bool input = Client is not { InRoom: true } || Input.anyKey || Vector3.DistanceSquared(mouse, oldMousePosition) >= 1e-10f
            || SticksMoved() || Input.touchCount > 0;
        oldMousePosition = mouse;
        if (input)
        {
            lastInput = t;
            if (Watching)
            {
                afkText?.gameObject.SetActive(false);
                Watching = false;
            }
            return;
        }
        // With a limit of 60, Watching starts after 30 idle seconds, the text appears after 50 and
        // Leave runs after 60. Watching tells the input branch that there may be a text to hide.
        if (t - lastInput > AFKTimeLimit * 0.5f) Watching = true;
        float remaining = lastInput + AFKTimeLimit - t;
        if (remaining < CountdownSeconds && remaining >= 0f && afkText is { } text)
        {
            text.gameObject.SetActive(true);
            text.SetPlainText(HudText.Format(CountdownFormat, remaining.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)));
        }
        if (remaining < 0f && !Leaving) Leave();
    }

    static bool SticksMoved() =>
        Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f
        || Input.GetAxisRaw("Mouse X") != 0f || Input.GetAxisRaw("Mouse Y") != 0f;

    void Leave()
    {
        // Set first, because remaining stays negative in the following frames and would call Leave
        // again.
        Leaving = true;
        afkText?.gameObject.SetActive(false);
        if (!zq_UtilityHelper.BlockCursorForUser)
        {
            Cursor.lockState = CursorLockMode.None;
            zq_UtilityHelper.LockCursor(false);
        }
        if (Velor is { } network)
        {
            // Set before LeaveRoom, so the reason is already recorded when the leave is handled.
            network.hasAFKKick = true;
            if (network.Client is { IsConnected: true, InRoom: true })
            {
                network.Client.LeaveRoom();
                return;
            }
        }
        // Reached only without a network or outside a connected room, where there is no room to
        // leave first.
        MatchLinks.LoadMenuScene();
    }
}
