using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Turns a fresh copy of the player into the local player (tag "Player", the local layer, its own name, the
/// field of view from the settings, remote-only parts off) or a remote copy (tag "Remote", local-only parts off,
/// a <see cref="TARQPlayer"/> announced through the event bus), and tints the weapon while spawn protection lasts.
/// </summary>
public sealed class zq_PlayerSettings : zq_VelorHelper
{
    public Team PlayerTeam = Team.None;
    /// <summary>The operator the template was built as (its colours and worn pieces); none for the plain team templates.</summary>
    public OperatorLook? operatorLook;
    public List<Behaviour> RemoteOnlyScripts = new();
    public List<Behaviour> LocalOnlyScripts = new();
    public List<Component> LocalObjects = new();
    public List<Component> RemoteObjects = new();
    /// <summary>Drawn for others only: the owner's own body would fill its first-person view (its hit boxes stay).</summary>
    public List<Renderer> RemoteOnlyRenderers = new();
    public Transform? FlagPosition;
    public Transform? carrierPoint;
    public Transform? AimPositionReference;
    public Renderer? directionMesh;
    public zq_FPArmsMaterial? armsMaterial;
    public List<MaterialColor> currentWeaponMaterials = new();
    /// <summary>The on-screen marker of this player (shown on remote copies in the team's colour).</summary>
    public Renderer? screenIndicator;
    public zq_PlayerReferences? references;

    public bool IsLocal { get; private set; }
    public bool IsSetUp { get; private set; }

    float tintProgress = 1f;
    Color tintColor = Color.white;

    public zq_VelorView? View => VelorView;

    public bool isTeamMate
    {
        get
        {
            var local = Velor?.FindInScope<zq_GameManager>()?.LocalTeam ?? Team.None;
            return PlayerTeam == local && !isOneTeamMode;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        references ??= GetComponent<zq_PlayerReferences>();
    }

    // The service registers the view just after the copy woke, so the set-up waits for the first Start.
    protected override void Start() => EnsureSetUp();

    /// <summary>Sets the copy up once its view is registered (a call that arrives first does it early).</summary>
    public void EnsureSetUp()
    {
        if (IsSetUp || VelorView is not { } view || !view.View.IsRegistered) return;
        IsSetUp = true;
        var data = view.InstantiationData;
        if (data is { Length: > 0 } && NetValue.TryEnum(data[0], out Team team)) PlayerTeam = team;
        else Log.Warning($"Player {name} has no team in its instantiation data.");

        if (view.IsMine) SetUpLocal();
        else SetUpRemote(view);
        WearTeamColours(view.IsMine);
    }

    /// <summary>The template wears its team's colours; in free-for-all every other player wears the enemy's.</summary>
    void WearTeamColours(bool isLocal)
    {
        if (GetComponentInChildren<Mannequin>(true) is { } body)
            body.ApplyLook(zq_PlayerTemplates.LookFor(ActorLooks.WornTeam(PlayerTeam, isOneTeamMode, isLocal), operatorLook));
    }

    void SetUpLocal()
    {
        IsLocal = true;
        name = LocalName;
        foreach (var b in RemoteOnlyScripts) if (b) b.enabled = false;
        foreach (var c in RemoteObjects) if (c) c.gameObject.SetActive(false);
        DrawOwnBody(false);
        gameObject.tag = zq_TARQ.LocalPlayerTag;
        int layer = zq_GameData.TagsAndLayerSettings.GetLocalPlayerLayerIndex();
        if (layer >= 0) gameObject.layer = layer;
        armsMaterial?.SelectTeamMaterial(PlayerTeam);
        if (zq_GameData.Instance is { doSpawnHandMeshEffect: true } data && data.SpawnProtectedTime > 0)
        {
            tintProgress = 0f;
            tintColor = PlayerTeam.GetTeamColor();
        }
        ApplyFieldOfView();
        zq_EventHandler.onGameSettingsChange.Add(ApplyFieldOfView);
        if (screenIndicator) screenIndicator!.enabled = false;
        if (references) KitLinks.LocalPlayer = references;
    }

    void SetUpRemote(zq_VelorView view)
    {
        foreach (var b in LocalOnlyScripts) if (b) b.enabled = false;
        foreach (var c in LocalObjects) if (c) c.gameObject.SetActive(false);
        gameObject.tag = zq_TARQ.RemotePlayerTag;
        int layer = TagsAndLayersSettings.GetLayerMaskIndex(zq_GameData.TagsAndLayerSettings.RemotePlayerRootLayer);
        if (layer >= 0) gameObject.layer = layer;
        var actor = new TARQPlayer(view.View, true, true) { Actor = transform, AimPosition = carrierPoint ? carrierPoint : transform };
        actor.Name = view.Owner?.NickName ?? actor.Name;
        actor.Team = PlayerTeam;
        zq_EventHandler.DispatchRemoteActorChange(new zq_EventHandler.PlayerChangeData(actor.Name, actor, true, view.View));
        if (screenIndicator)
        {
            screenIndicator!.enabled = true;
            var color = PlayerTeam == Team.Team2 || isOneTeamMode ? Team.Team2.GetTeamColor() : Team.Team1.GetTeamColor();
            screenIndicator.material.color = color;
        }
    }

    /// <summary>Shows or hides the body the owner does not see in first person (its dead body is shown again).</summary>
    public void DrawOwnBody(bool draw)
    {
        foreach (var r in RemoteOnlyRenderers) if (r) r.enabled = draw;
    }

    /// <summary>The "FOV" runtime setting on the local player's camera.</summary>
    void ApplyFieldOfView()
    {
        if (references && zq_GameData.Instance is { } data)
            references!.DefaultCameraFOV = data.RuntimeSettings.GetSettingOf<float>("FOV");
    }

    public override void OnUpdate()
    {
        if (tintProgress >= 1f) return;
        float seconds = zq_GameData.Instance?.SpawnProtectedTime ?? 0;
        tintProgress = seconds > 0 ? tintProgress + Engine.Time.deltaTime / seconds : 1f;
        if (tintProgress >= 1f)
        {
            RestoreWeaponColours();
            return;
        }
        float t = Engine.Time.time % 0.5f;
        float w = 4f * (0.25f - MathF.Abs(t - 0.25f));
        foreach (var m in currentWeaponMaterials) m.material.color = Color.Lerp(m.color, tintColor, w);
    }

    /// <summary>Takes a drawn weapon's materials into the spawn tint, giving back the colours of the last one.</summary>
    public void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers)
    {
        if (zq_GameData.Instance is not { doSpawnHandMeshEffect: true }) return;
        RestoreWeaponColours();
        currentWeaponMaterials.Clear();
        foreach (var r in renderers)
            if (r) currentWeaponMaterials.Add(new MaterialColor(r.sharedMaterial, r.sharedMaterial.color));
    }

    void RestoreWeaponColours()
    {
        foreach (var m in currentWeaponMaterials) m.material.color = m.color;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RestoreWeaponColours();
        if (IsLocal) zq_EventHandler.onGameSettingsChange.Remove(ApplyFieldOfView);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsSetUp && !IsLocal)
            zq_EventHandler.DispatchRemoteActorChange(new zq_EventHandler.PlayerChangeData(name, null, false, null));
    }
}
