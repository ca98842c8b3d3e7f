/*
 * Paints a team-mate's plate straight into the 2D pass on each late update. OnSlowUpdate stores
 * the distance to the rendering camera, and Draw uses that stored value to choose between the full
 * plate and the single icon, while the screen position is worked out afresh on each call. SetName
 * measures the text in advance so that Draw can place the talking icon beside it.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// Draws a team-mate's name, health bar and talking icon above it in the immediate 2D pass; beyond
/// <see cref="hideDistance"/> only a small indicator icon. Stops drawing once the round is over.
/// </summary>
public sealed class zq_NamePlateDrawer : zq_NamePlateBase
{
    public float distanceModifier = 1f;
    public float hideDistance = 25f;
    public zq_NamePlateStyle? StylePresent;
    public Transform? positionReference;
    public float distance;
    public Transform? myTransform;
    public IHudVoiceSource? voiceView;
    public float RightPand;
    public float NameSize;
    public IHudHealthSource? healthManager;
    public bool ShowHealthBar = true;
    public bool isFinish;
    public float screenHeight;
    public Vector3 screenPoint;

    [NonCloned] Action? onRoundEnd;

    protected override void Awake()
    {
        base.Awake();
        myTransform = transform;
        positionReference ??= transform;
        voiceView ??= GetComponent<IHudVoiceSource>();
        healthManager ??= GetComponent<IHudHealthSource>();
        StylePresent ??= DataAssets.Load<zq_NamePlateStyle>(zq_NamePlateStyle.AssetName);
        ShowHealthBar = zq_GameData.Instance?.ShowTeamMateHealthBar ?? true;
        // A plate created after time is up starts finished, since the round-end event may already
        // have passed; nothing in this class clears the flag again.
        isFinish = zq_MatchTimeManagerBase.Instance?.IsTimeUp() ?? false;
        UpdateDistance();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onRoundEnd ??= () => isFinish = true;
        zq_EventHandler.onRoundEnd += onRoundEnd;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onRoundEnd -= onRoundEnd;
    }

    public override void SetName(string name)
    {
        PlayerName = name ?? "";
        NameSize = StylePresent?.TextWidth(PlayerName) ?? 0f;
        // Half the width of the centred name plus a gap of 2: a name 60 wide puts the icon 32 to
        // the right of centre.
        RightPand = NameSize * 0.5f + 2f;
    }

    public override void SetActive(bool active) => enabled = active;

    public override void OnSlowUpdate() => UpdateDistance();

    public override void OnLateUpdate() => Draw(RenderCamera());

    void UpdateDistance()
    {
        if (RenderCamera() is { } camera && myTransform) distance = Vector3.Distance(myTransform!.position, camera.transform.position);
    }

    static Camera? RenderCamera()
    {
        var camera = zq_GameManager.Instance?.CameraRendered ?? Camera.main;
        return camera ? camera : null;
    }

    /// <summary>Adds this frame's plate to the 2D pass.</summary>
    public void Draw(Camera? camera)
    {
        if (BlockDraw || camera is null || isFinish || StylePresent is not { } style || !positionReference) return;
        if (zq_RoomMenu.Instance is { isPaused: true }) return;

        screenPoint = camera.WorldToScreenPoint(positionReference!.position);
        // Points behind the camera also project to screen coordinates, so without this check a
        // plate would appear for a player behind the viewer.
        if (screenPoint.Z <= 0f) return;
        screenHeight = Screen.height;
        float gap = ShowHealthBar ? 15f : 10f;

        if (distance < hideDistance)
        {
            // Lifts the plate further with distance: 4.9 at 5 units, 12 from 12.1 units onwards,
            // times the modifier. The screen point counts up from the bottom and the 2D pass down
            // from the top, hence the subtractions from screenHeight below.
            float y = screenPoint.Y + Math.Clamp(distance - 0.1f, 1f, 12f) * distanceModifier;
            float x = screenPoint.X;
            // The name is a player's string: Draw2D labels carry no markup, so it shows as typed.
            Draw2D.Label(new Rect(x - 5f, screenHeight - y - gap, 10f, 11f), PlayerName, style.FontSize, style.TextColor, TextAnchor.LowerCenter);
            if (ShowHealthBar)
            {
                float barY = screenHeight - y + style.HealthBackOffset.Y;
                Draw2D.Rect(new Rect(x - 50f + style.HealthBackOffset.X, barY, 100f, style.HealthBarThickness), style.HealthBackColor);
                // Health serves directly as the bar's width over a back bar 100 wide, so it must
                // stay within 0 to 100; with no health source the bar is drawn full.
                float health = Math.Clamp(healthManager?.GetHealth() ?? 100f, 0f, 100f);
                Draw2D.Rect(new Rect(x - 50f, barY, health, style.HealthBarThickness), style.HealthBarColor);
            }
            if (voiceView is { IsSpeaking: true })
                Draw2D.Texture(new Rect(x + RightPand, screenHeight - y - gap, 14f, 14f), HudSprites.Get(style.TalkingIcon).texture);
            return;
        }

        float size = style.IndicatorIconSize;
        Draw2D.Texture(new Rect(screenPoint.X - size * 0.5f, screenHeight - screenPoint.Y - size * 0.5f, size, size),
            HudSprites.Get(style.IndicatorIcon).texture);
    }
}
