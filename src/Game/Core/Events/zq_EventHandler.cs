/*
 * Lets game code announce a moment of the match without knowing who reacts to it. Listeners join a
 * public static CallbackList with += and leave with -=. The code where something happens calls the
 * dispatch method for that list, which walks it and returns once the last listener has run. The
 * two private Raise helpers do this walk for lists of Action and for some lists of Action<T>,
 * while the other dispatchers write the loop out. Failures end in Report. The lists are static and
 * outlive a scene, so a listener must remove itself before it goes away.
 */
using System.Numerics;
using Engine;
using Multiplayer.Views;

namespace TARQ.Runtime;

public delegate void ItemsPickUpEvent(int amount);
public delegate void EventAirDrop(Vector3 position, int kitType);
public delegate void LocalKillEvent(KillInfo info);
public delegate void LocalPlayerShakeEvent(ShakerPresent present, string key, float influence);
public delegate void EffectChange(bool chromaticAberration, bool antiAliasing, bool bloom, bool ambientOcclusion, bool motionBlur);
public delegate void PickUpWeapon(GunPickUpData data);
public delegate void EventChangeWeapon(int gunId);
/// <summary>
/// Returns a bool, unlike the other delegates here, so that OnAmmo can tell its caller whether the
/// pickup was used.
/// </summary>
public delegate bool AmmoPickUpEvent(int bullets, int projectiles, int gunId);

/// <summary>
/// The kit's local event bus: 31 events, each dispatched at once to its subscribers in the order they were
/// added. Nothing is queued or sent over the network. A subscriber that throws is logged and the rest of
/// the dispatch goes on, so one broken listener cannot keep the others from hearing a death or a kill.
/// </summary>
public static class zq_EventHandler
{
    /// <summary>A participant appeared, changed or went away.</summary>
    public readonly record struct PlayerChangeData(string PlayerName, TARQPlayer? TARQActor, bool IsAlive, NetworkView? NetworkView);

    /// <summary>
    /// These fields cannot be readonly, because += from another class assigns the operator's result
    /// back to the field. The operator returns the same list instance, so the field keeps pointing
    /// at the list that a running dispatch may be walking.
    /// </summary>
    public static CallbackList<ItemsPickUpEvent> onPickUpHealth = new();
    public static CallbackList<EventAirDrop> onAirKit = new();
    public static CallbackList<AmmoPickUpEvent> onAmmoPickUp = new();
    public static CallbackList<LocalKillEvent> onLocalKill = new();
    public static CallbackList<Action> onRoundEnd = new();
    public static CallbackList<Action<float>> onPlayerLand = new();
    public static CallbackList<Action> onLocalPlayerDeath = new();
    public static CallbackList<Action<TARQPlayer>> onRemotePlayerDeath = new();
    public static CallbackList<Action> onLocalPlayerSpawn = new();
    public static CallbackList<LocalPlayerShakeEvent> onLocalPlayerShake = new();
    public static CallbackList<EffectChange> onEffectChange = new();
    public static CallbackList<PickUpWeapon> onPickUpGun = new();
    public static CallbackList<EventChangeWeapon> onChangeWeapon = new();
    public static CallbackList<Action<PlayerChangeData>> onRemoteActorChange = new();
    public static CallbackList<Action> onMatchStart = new();
    public static CallbackList<Action<bool>> onLocalAimChanged = new();
    public static CallbackList<Action> onGameSettingsChange = new();
    public static CallbackList<Action<bool>> onGamePause = new();
    public static CallbackList<Action<string>> onBotDeath = new();
    public static CallbackList<Action> onBotsInitializated = new();
    public static CallbackList<Action> onPlayerClassChanged = new();
    public static CallbackList<Action<int>> onLocalPlayerFire = new();
    public static CallbackList<Action<TARQHitData>> onLocalPlayerHitEnemy = new();
    public static CallbackList<Action<MatchState>> onMatchStateChanged = new();
    public static CallbackList<Action<RoomUILayers>> onUIMaskChanged = new();
    public static CallbackList<Action<TARQLocalNotification>> onLocalNotification = new();
    public static CallbackList<Action<PlayerState, PlayerState>> onLocalPlayerStateChanged = new();
    public static CallbackList<Action<int>> onLocalPlayerAmmoUpdate = new();
    public static CallbackList<Action<int>> onlocalPlayerReceiveDamage = new();
    public static CallbackList<Action<TARQCoin>> onCoinUpdate = new();
    public static CallbackList<Action> onRoomPropertiesReset = new();

    /// <summary>
    /// The try stands inside the foreach, around a single call: placed outside, the first exception
    /// would end the walk. The foreach also disposes the enumerator, which tells the list that this
    /// walk is over, so later changes can edit it in place again. The typed dispatchers below
    /// follow the same pattern.
    /// </summary>
    public static void DispatchPickUpHealth(int amount) { foreach (var c in onPickUpHealth) try { c(amount); } catch (Exception e) { Report(e, nameof(onPickUpHealth)); } }
    public static void DispatchDropEvent(Vector3 position, int kitType) { foreach (var c in onAirKit) try { c(position, kitType); } catch (Exception e) { Report(e, nameof(onAirKit)); } }

    /// <summary>Offers picked-up ammunition; the answer of the last subscriber called says whether it was taken.</summary>
    public static bool OnAmmo(int bullets, int projectiles, int gunId)
    {
        // Stays false when nobody subscribes or when the subscribers all throw, so the caller then
        // sees the ammunition as not taken.
        bool taken = false;
        foreach (var c in onAmmoPickUp)
        {
            // Each answer overwrites the one before, so subscription order matters: true followed
            // by false gives false. A subscriber that throws never reaches the assignment and
            // leaves the earlier answer standing, so true followed by an exception gives true.
            try { taken = c(bullets, projectiles, gunId); }
            catch (Exception e) { Report(e, nameof(onAmmoPickUp)); }
        }
        return taken;
    }

    /// <summary>
    /// Written out because LocalKillEvent is a delegate type of its own, and a list of it cannot be
    /// passed to Raise, which takes lists of Action or Action&lt;T&gt;.
    /// </summary>
    public static void DispatchLocalKillEvent(KillInfo info) { foreach (var c in onLocalKill) try { c(info); } catch (Exception e) { Report(e, nameof(onLocalKill)); } }
    public static void DispatchRoundEndEvent() => Raise(onRoundEnd, nameof(onRoundEnd));
    public static void DispatchPlayerLandEvent(float impact) { foreach (var c in onPlayerLand) try { c(impact); } catch (Exception e) { Report(e, nameof(onPlayerLand)); } }
    public static void DispatchPlayerLocalDeathEvent() => Raise(onLocalPlayerDeath, nameof(onLocalPlayerDeath));
    public static void DispatchRemotePlayerDeath(TARQPlayer player) { foreach (var c in onRemotePlayerDeath) try { c(player); } catch (Exception e) { Report(e, nameof(onRemotePlayerDeath)); } }
    public static void DispatchPlayerLocalSpawnEvent() => Raise(onLocalPlayerSpawn, nameof(onLocalPlayerSpawn));
    public static void DoPlayerCameraShake(ShakerPresent present, string key, float influence) { foreach (var c in onLocalPlayerShake) try { c(present, key, influence); } catch (Exception e) { Report(e, nameof(onLocalPlayerShake)); } }

    /// <summary>
    /// The five flags are passed by position and share one type, so swapping two of them would
    /// still compile. Their order has to stay the same here, in EffectChange and in
    /// PlayerLocalSpawnEvent.
    /// </summary>
    public static void SetEffectChange(bool chromaticAberration, bool antiAliasing, bool bloom, bool ambientOcclusion, bool motionBlur)
    {
        foreach (var c in onEffectChange)
        {
            try { c(chromaticAberration, antiAliasing, bloom, ambientOcclusion, motionBlur); }
            catch (Exception e) { Report(e, nameof(onEffectChange)); }
        }
    }

    /// <summary>Same as <see cref="SetEffectChange"/>; kept for callers that use this name.</summary>
    public static void PlayerLocalSpawnEvent(bool chromaticAberration, bool antiAliasing, bool bloom, bool ambientOcclusion, bool motionBlur) =>
        SetEffectChange(chromaticAberration, antiAliasing, bloom, ambientOcclusion, motionBlur);

    public static void PickUpGunEvent(GunPickUpData data) { foreach (var c in onPickUpGun) try { c(data); } catch (Exception e) { Report(e, nameof(onPickUpGun)); } }
    public static void ChangeWeaponEvent(int gunId) { foreach (var c in onChangeWeapon) try { c(gunId); } catch (Exception e) { Report(e, nameof(onChangeWeapon)); } }
    public static void DispatchRemoteActorChange(PlayerChangeData data) { foreach (var c in onRemoteActorChange) try { c(data); } catch (Exception e) { Report(e, nameof(onRemoteActorChange)); } }
    public static void CallOnMatchStart() => Raise(onMatchStart, nameof(onMatchStart));
    public static void DispatchLocalAimEvent(bool aiming) => Raise(onLocalAimChanged, aiming, nameof(onLocalAimChanged));
    public static void DispatchGameSettingsChange() => Raise(onGameSettingsChange, nameof(onGameSettingsChange));
    public static void DispatchGamePauseEvent(bool paused) => Raise(onGamePause, paused, nameof(onGamePause));
    public static void EventBotDeath(string botName) { foreach (var c in onBotDeath) try { c(botName); } catch (Exception e) { Report(e, nameof(onBotDeath)); } }
    public static void DispatchBotsInitializated() => Raise(onBotsInitializated, nameof(onBotsInitializated));

    /// <summary>Raises the class-changed event; the new class itself is not passed on.</summary>
    public static void DispatchPlayerClassChange(PlayerClass newClass)
    {
        // The discard marks the parameter as deliberately unused. Subscribers learn just that the
        // class changed, and one that needs the new class must get it elsewhere, so the caller
        // should store it before dispatching.
        _ = newClass;
        Raise(onPlayerClassChanged, nameof(onPlayerClassChanged));
    }

    public static void DispatchLocalPlayerFire(int gunId) => Raise(onLocalPlayerFire, gunId, nameof(onLocalPlayerFire));
    public static void DispatchLocalPlayerHitEnemy(TARQHitData hit) { foreach (var c in onLocalPlayerHitEnemy) try { c(hit); } catch (Exception e) { Report(e, nameof(onLocalPlayerHitEnemy)); } }
    public static void DispatchMatchStateChange(MatchState state) { foreach (var c in onMatchStateChanged) try { c(state); } catch (Exception e) { Report(e, nameof(onMatchStateChanged)); } }
    public static void DispatchUIMaskChange(RoomUILayers mask) { foreach (var c in onUIMaskChanged) try { c(mask); } catch (Exception e) { Report(e, nameof(onUIMaskChanged)); } }
    public static void DispatchLocalNotification(TARQLocalNotification notice) { foreach (var c in onLocalNotification) try { c(notice); } catch (Exception e) { Report(e, nameof(onLocalNotification)); } }
    /// <summary>
    /// The state being left comes first and the one being entered second. Both have the same type,
    /// so the compiler will not notice swapped arguments.
    /// </summary>
    public static void DispatchLocalPlayerStateChange(PlayerState from, PlayerState to) { foreach (var c in onLocalPlayerStateChanged) try { c(from, to); } catch (Exception e) { Report(e, nameof(onLocalPlayerStateChanged)); } }
    public static void DispatchLocalPlayerAmmoUpdate(int ammo) => Raise(onLocalPlayerAmmoUpdate, ammo, nameof(onLocalPlayerAmmoUpdate));
    public static void DispatchLocalPlayerReceiveDamage(int damage) => Raise(onlocalPlayerReceiveDamage, damage, nameof(onlocalPlayerReceiveDamage));
    public static void DispatchCoinUpdate(TARQCoin coin) { foreach (var c in onCoinUpdate) try { c(coin); } catch (Exception e) { Report(e, nameof(onCoinUpdate)); } }
    public static void DispatchRoomPropertiesReset() => Raise(onRoomPropertiesReset, nameof(onRoomPropertiesReset));

    /// <summary>Empties every list (tests; the process keeps its lists otherwise).</summary>
    public static void ClearAll()
    {
        // Reflection finds the public static fields, so a new event list is included without being
        // named here, provided it is public. Clear empties a list but keeps the object, and a
        // dispatch running at that moment still finishes with the subscribers it started with.
        foreach (var f in typeof(zq_EventHandler).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            f.FieldType.GetMethod("Clear")?.Invoke(f.GetValue(null), null);
    }

    static void Raise(CallbackList<Action> list, string name)
    {
        // A subscriber may raise the same event again from its callback. The inner walk then runs
        // to its end before the outer one moves on to its next subscriber, and nothing here limits
        // that recursion.
        foreach (var c in list)
        {
            try { c(); }
            catch (Exception e) { Report(e, name); }
        }
    }

    /// <summary>
    /// Overload for events with one argument, where T follows from the list.
    /// DispatchGamePauseEvent(true), for example, calls each subscriber of onGamePause with true.
    /// </summary>
    static void Raise<T>(CallbackList<Action<T>> list, T arg, string name)
    {
        foreach (var c in list)
        {
            try { c(arg); }
            catch (Exception e) { Report(e, name); }
        }
    }

    /// <summary>
    /// The name comes from nameof on the list field, so the log entry reads like "listener of
    /// onRoundEnd" and follows a rename of the field.
    /// </summary>
    static void Report(Exception e, string eventName) => Log.Exception(e, $"listener of {eventName}");
}
