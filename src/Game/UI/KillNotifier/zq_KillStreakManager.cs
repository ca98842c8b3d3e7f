using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// Counts the local player's kills since the last death, grants each step's extra score and queues its pop-up
/// for <see cref="zq_KillNotifier"/>. A death ends the streak and drops what was still waiting.
/// </summary>
public sealed class zq_KillStreakManager : zq_Behaviour
{
    public int currentStreak;
    public readonly Queue<KillStreakInfo> queueNotifiers = new();
    public zq_KillNotifier? Notifier;

    static zq_KillStreakManager? instance;
    bool warnedEmpty;

    [NonCloned] LocalKillEvent? onKill;
    [NonCloned] Action? onDeath;

    public static zq_KillStreakManager? Instance => HudInstance.Find(ref instance);

    /// <summary>The table's steps as this match reads them (a scene or a test may set its own).</summary>
    public zq_KillNotifierData? Data;

    zq_KillNotifierData Steps => Data ??= zq_KillNotifierData.Instance;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The steps load with the HUD rather than at the match's first kill, in the middle of a frame.
        _ = Steps;
        onKill ??= OnLocalKill;
        onDeath ??= OnLocalDeath;
        zq_EventHandler.onLocalKill += onKill;
        zq_EventHandler.onLocalPlayerDeath += onDeath;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalKill -= onKill;
        zq_EventHandler.onLocalPlayerDeath -= onDeath;
    }

    public KillStreakInfo? GetQueueNotifier() => queueNotifiers.Count > 0 ? queueNotifiers.Dequeue() : null;

    public void ResetStreak() => currentStreak = 0;

    /// <summary>Whether the killed one is a bot of this match.</summary>
    public bool IsBot(string name)
    {
        if (zq_VelorNetwork.For(this)?.FindInScope<IScoreboardBots>() is not { } bots) return false;
        foreach (var bot in bots.BotsStatistics)
            if (bot.Name == name) return true;
        return false;
    }

    public void OnLocalKill(KillInfo kill)
    {
        currentStreak++;
        var step = Steps.GetKillStreakInfo(currentStreak);
        if (step is null)
        {
            if (!warnedEmpty) Log.Warning("The kill notifier has no streak steps: kill streaks show nothing.");
            warnedEmpty = true;
            return;
        }
        if (step.Skip) return;
        var queued = step.Copy();
        queued.info = kill;
        queued.killID = currentStreak;
        if (queued.ExtraScore > 0 && CountsForScore(kill))
            zq_VelorNetwork.For(this)?.Client.LocalPlayer.PostScore(queued.ExtraScore);
        queueNotifiers.Enqueue(queued);
        if (queueNotifiers.Count == 1) (Notifier ?? zq_KillNotifier.Instance)?.Show();
    }

    bool CountsForScore(KillInfo kill) =>
        !IsBot(kill.Killed) || zq_GameData.Instance is not { } data || data.howConsiderBotsEliminations == BotKillConsideration.SameAsRealPlayers;

    void OnLocalDeath()
    {
        ResetStreak();
        // Steps of the ended streak would otherwise pop up after the respawn.
        queueNotifiers.Clear();
        (Notifier ?? zq_KillNotifier.Instance)?.Hide();
    }
}
