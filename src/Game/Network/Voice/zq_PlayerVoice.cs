/*
 * Start sets up one player's voice once the room, the network and the owning player are known,
 * then branches on whether that player is local. For the local player the saved settings drive the
 * recorder, and OnUpdate polls the talk key and the icon; for a remote player FollowTeam switches
 * the speaker. Subscribe and OnDisable attach and detach the handlers, and started holds Subscribe
 * back until Start has looked up the recorder and speaker.
 */
using Engine;
using Multiplayer.Client;
using Multiplayer.Voice;
using TARQ.InputManager;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Switches the voice chat for one player object, only in an online room. The local player's recorder sends
/// while the talk key is held (push-to-talk) or always; the HUD's talking icon shows while it sends. A remote
/// player's speaker, in a team mode, plays only while that player is in the local player's team, following
/// team changes and joins.
/// </summary>
public sealed class zq_PlayerVoice : zq_VelorHelper, IHudVoiceSource
{
    public const string VoiceChatSetting = "Voice Chat";
    public const string PushToTalkSetting = "PushToTalk";
    public const float SpeakingLevel = 0.1f;

    public GameObject? RecorderIcon;
    public VoiceRecorder? VoiceRecorder;
    public VoiceSpeaker? Speaker;
    public bool PushToTalk;
    public zq_VelorView? View;

    /// <summary>
    /// Each handler is kept in a field because OnDisable must remove the same delegate that
    /// Subscribe added; a freshly written lambda would not match, and the old one would stay
    /// attached.
    /// </summary>
    [NonCloned] Action<bool>? onTransmit;
    [NonCloned] Action? onSettings;
    [NonCloned] Action<Player, IReadOnlyDictionary<string, object?>>? onProperties;
    [NonCloned] Action<Player>? onEntered;
    [NonCloned] zq_VelorNetwork? subscribed;
    bool started;

    /// <summary>
    /// Missing game data counts as voice chat on; only an instance with UseVoiceChat false turns it
    /// off.
    /// </summary>
    bool Online => Client is { InRoom: true, OfflineMode: false } && zq_GameData.Instance is not { UseVoiceChat: false };

    bool IsLocal => View is { IsMine: true };

    protected override void Start()
    {
        View ??= GetComponent<zq_VelorView>() ?? GetComponentInParent<zq_VelorView>();
        if (!Online || Velor is not { } network || View?.Owner is not { } owner) return;
        started = true;
        RecorderIcon ??= Scoped<zq_UIReferences>()?.PlayerUI?.SpeakerIcon;
        VoiceRecorder = network.Voice.Recorder;
        Speaker = network.Voice.SpeakerFor(owner.ActorNumber);
        if (IsLocal) ReadSettings();
        else FollowTeam();
        Subscribe();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (started) Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_TouchHelper.OnTransmit -= onTransmit;
        zq_EventHandler.onGameSettingsChange -= onSettings;
        if (subscribed is not null)
        {
            subscribed.Callbacks.PlayerPropertiesUpdate -= onProperties;
            subscribed.Callbacks.PlayerEnteredRoom -= onEntered;
        }
        subscribed = null;
        if (started && IsLocal) RecorderIcon?.SetActive(false);
    }

    void Subscribe()
    {
        if (subscribed is not null) return;
        if (IsLocal)
        {
            onTransmit ??= transmit => { if (VoiceRecorder is { } recorder) recorder.TransmitEnabled = transmit; };
            onSettings ??= ReadSettings;
            zq_TouchHelper.OnTransmit += onTransmit;
            zq_EventHandler.onGameSettingsChange += onSettings;
        }
        // A team change by any player triggers the check, since the result also depends on the
        // local player's own team.
        onProperties ??= (player, changed) => { if (changed.ContainsKey(PropertiesKeys.TeamKey)) FollowTeam(); };
        onEntered ??= _ => FollowTeam();
        subscribed = Velor;
        if (subscribed is null) return;
        subscribed.Callbacks.PlayerPropertiesUpdate += onProperties;
        subscribed.Callbacks.PlayerEnteredRoom += onEntered;
    }

    void ReadSettings()
    {
        bool voiceOn = zq_RuntimeSettingsProfile.ReadSwitch(VoiceChatSetting, true);
        PushToTalk = zq_RuntimeSettingsProfile.ReadSwitch(PushToTalkSetting, false);
        if (VoiceRecorder is { } recorder)
        {
            recorder.RecordingEnabled = voiceOn;
            // With voice on and push-to-talk on, recording is true but transmitting false, so
            // nothing is sent until the talk key is held; with voice off both are false.
            recorder.TransmitEnabled = voiceOn && !PushToTalk;
        }
        OnPushToTalkChange(PushToTalk);
    }

    /// <summary>A remote player is heard in a team mode only while in the local player's team.</summary>
    public void FollowTeam()
    {
        if (IsLocal || Speaker is null || View?.Owner is not { } owner || Client is not { } client) return;
        // The speaker keeps its current state here, as no team filter applies.
        if (isOneTeamMode) return;
        string? theirs = GetTeam(owner), mine = GetTeam(client.LocalPlayer);
        // Two players without a team would compare as equal, so an empty local team is ruled out
        // first and leaves the speaker off.
        Speaker.Enabled = !string.IsNullOrEmpty(mine) && theirs == mine;
    }

    public override void OnUpdate()
    {
        if (!started || !IsLocal || VoiceRecorder is not { } recorder) return;
        // On mobile the value comes through zq_TouchHelper.OnTransmit instead. The
        // RecordingEnabled test keeps the key from turning transmission on while voice chat is
        // off.
        if (PushToTalk && !zq_UtilityHelper.isMobile && recorder.RecordingEnabled) recorder.TransmitEnabled = zq_GameInput.Talk(GameInputType.Hold);
        RecorderIcon?.SetActive(IsSpeaking);
    }

    /// <summary>
    /// The local level must be strictly above SpeakingLevel, so an open microphone at exactly 0.1
    /// does not count as speaking.
    /// </summary>
    public bool IsSpeaking => IsLocal
        ? VoiceRecorder is { TransmitEnabled: true, IsCurrentlyTransmitting: true } recorder && recorder.AverageLevel > SpeakingLevel
        : Speaker is { Enabled: true, IsPlaying: true };

    public void OnMuteChange(bool enabled)
    {
        if (IsLocal && Speaker is { } speaker) speaker.Enabled = enabled;
    }

    public void OnPushToTalkChange(bool value) => zq_TouchHelper.Instance?.OnPushToTalkChange(value);
}
