/*
 * Lets callers read and drive the round clock through abstract members, which zq_MatchTimeManager
 * implements, and reach it through a cached static lookup.
 */
using Engine;

namespace TARQ.Runtime;

/// <summary>The match clock's contract: the scene's one clock, found by type on first use.</summary>
public abstract class zq_MatchTimeManagerBase : zq_VelorHelper
{
    static zq_MatchTimeManagerBase? instance;

    public static zq_MatchTimeManagerBase? Instance
    {
        get
        {
            // A destroyed clock fails IsLive, so a new scene's clock replaces it; with none found,
            // the next read searches again.
            if (!IsLive(instance)) instance = FindObjectOfType<zq_MatchTimeManagerBase>();
            return instance;
        }
    }

    /// <summary>The game's clock has started the round.</summary>
    public static bool HaveTimeStarted => Instance?.TimeState == RoomTimeState.Started;

    public abstract RoomTimeState TimeState { get; set; }
    public abstract float CurrentTime { get; set; }
    public abstract int RoundDuration { get; set; }
    public abstract bool IsInitialized { get; set; }
    public abstract void Init();
    public abstract void InitAfterWaiting();
    public abstract void InitAfterCountdown();
    public abstract void SetActive(bool active);
    /// <summary>
    /// With sync, the master client also writes the state to the room properties; other clients
    /// only change their own.
    /// </summary>
    public abstract void SetTimeState(RoomTimeState state, bool sync);
    /// <summary>
    /// A set callback replaces the normal round end for causes other than GameFinish.
    /// </summary>
    public abstract void SetFinishRoundHandler(Action<RoundFinishCause>? callback);
    public abstract void FinishRound(RoundFinishCause cause);
    public abstract void RestartTime();
    public abstract void Pause(bool paused);
    public abstract void StartNewRound(NewRoundOptions options);
    public abstract void SetTimeTextRender(ITextDisplay? text, bool hideCurrent);
    public abstract bool IsTimeUp();
}
