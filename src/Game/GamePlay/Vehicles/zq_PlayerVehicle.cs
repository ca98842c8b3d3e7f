using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.UI;
using TARQ.Runtime.Vehicles;

namespace TARQ.Runtime;

/// <summary>Seats the player's body in a vehicle and takes it out again, for the local player and for remote ones.</summary>
public sealed class zq_PlayerVehicle : zq_Behaviour
{
    public zq_VehicleManager? CurrentVehicle;
    public VehicleSeat? CurrentSeat;
    /// <summary>The hands-on-wheel goals of a driver.</summary>
    public zq_BodyIKHandler? armsIK;

    [NonCloned] zq_PlayerReferences? references;
    // Where the player hung before it sat down (its network's object), to go back there on leaving.
    [NonCloned] Transform? formerParent;

    public zq_PlayerReferences? References => references ??= GetComponent<zq_PlayerReferences>();

    [NonCloned] zq_VelorView? view;

    // The object's own view: a remote copy's references may not be wired yet when the master's set-up arrives.
    zq_VelorView? View => view != null && view ? view : view = GetComponent<zq_VelorView>();

    public int ActorNumber => View is { } v && v.View.IsRegistered ? v.OwnerActorNr : -1;

    public int ViewID => View is { } v ? v.ViewID : -1;

    public bool IsSeated => CurrentSeat != null;

    [NonCloned] Rigidbody? seatBody;
    [NonCloned] bool weaponHidden;
    [NonCloned] bool crosshairHidden, crosshairWasBlocked, bodyShown;
    [NonCloned] Collider[]? ownColliders;

    void EnterInSeat(zq_VehicleManager vehicle, VehicleSeat seat, bool local)
    {
        CurrentVehicle = vehicle;
        CurrentSeat = seat;
        formerParent = transform.parent;
        // A body of its own, carried by the seat: under the car's body the player's hit boxes would become part
        // of the car and drag on the ground; and neither may push the other.
        seatBody = gameObject.AddComponent<Rigidbody>();
        seatBody.isKinematic = true;
        seatBody.useGravity = false;
        IgnoreVehicle(vehicle, true);
        transform.SetParent(vehicle.transform, false);
        seat.PlayerInSeat = this;
        seat.PlayerInSeatActorNumber = ActorNumber;
        seat.isUtilized = true;
        var position = seat.Position;
        // A first-person passenger who may shoot sits a little aside, clear of the window frame.
        if (local && !seat.IsDriver && seat.PlayerCanShoot)
        {
            float sign = seat.Rotation.Y > 160f ? 1f : -1f;
            position += new Vector3(sign * 0.165f, -0.34f, sign * 0.145f);
        }
        transform.localPosition = position;
        transform.localRotation = Quaternion.Euler(seat.Rotation);
    }

    void ExitSeat(bool moveBody)
    {
        var vehicle = CurrentVehicle;
        var seat = CurrentSeat;
        if (seat != null && vehicle != null && moveBody)
        {
            var exit = vehicle.transform.TransformPoint(seat.ExitPoint);
            transform.SetParent(formerParent, true);
            transform.position = exit;
            transform.rotation = Quaternion.Euler(0f, vehicle.transform.eulerAngles.Y, 0f);
        }
        else transform.SetParent(formerParent, true);
        if (seat != null && seat.PlayerInSeat == this) seat.Empty();
        if (vehicle != null) IgnoreVehicle(vehicle, false);
        if (seatBody != null && seatBody) Destroy(seatBody);
        seatBody = null;
        CurrentSeat = null;
        CurrentVehicle = null;
        formerParent = null;
    }

    void IgnoreVehicle(zq_VehicleManager vehicle, bool ignore)
    {
        ownColliders ??= GetComponentsInChildren<Collider>(true);
        foreach (var mine in ownColliders)
        {
            if (!mine) continue;
            foreach (var theirs in vehicle.AllColliders)
                if (theirs && !theirs.isTrigger) Physics.IgnoreCollision(mine, theirs, ignore);
        }
    }

    public void LocalEnter(zq_VehicleManager vehicle, VehicleSeat seat)
    {
        if (IsSeated) return;
        var refs = References;
        if (refs?.characterController is { } cc && cc) cc.enabled = false;
        EnterInSeat(vehicle, seat, local: true);
        if (refs?.firstPersonController is { } controller && controller) controller.State = PlayerState.InVehicle;
        // Hands on the wheel: a seat that does not allow shooting shows no weapon.
        weaponHidden = !seat.PlayerCanShoot && refs?.weaponCamera is { } weapons && weapons && weapons.enabled;
        if (weaponHidden) refs!.weaponCamera!.enabled = false;
        // Seen from the vehicle camera, the driver shows his body at the wheel (or none, where the seat hides it).
        bodyShown = !seat.PlayerCanShoot && refs?.playerSettings is { } own && own;
        if (bodyShown) refs!.playerSettings!.DrawOwnBody(seat.PlayerVisible);
        if (!seat.PlayerCanShoot && seat.PlayerVisible)
        {
            if (refs?.playerIK is { } ik && ik && vehicle.Camera?.headLook is { } look) ik.HeadLookTarget = look;
            if (seat.IsDriver) HandsOnWheel(vehicle);
        }
        // No aim to show from the wheel; a passenger who may shoot in first person keeps it.
        if (zq_CrosshairBase.Instance is { } crosshair && crosshair && !(seat.PlayerCanShoot && !zq_VehicleSettings.IsThirdPerson()))
        {
            crosshairWasBlocked = crosshair.Block;
            crosshair.Show(false);
            crosshair.Block = true;
            crosshairHidden = true;
        }
    }

    public void LocalExit(bool moveBody = true)
    {
        if (!IsSeated) return;
        var vehicle = CurrentVehicle;
        ExitSeat(moveBody);
        var refs = References;
        if (refs?.firstPersonController is { } controller && controller) controller.State = PlayerState.Idle;
        if (refs?.characterController is { } cc && cc) cc.enabled = true;
        if (weaponHidden && refs?.weaponCamera is { } weapons && weapons) weapons.enabled = true;
        weaponHidden = false;
        if (bodyShown && refs?.playerSettings is { } own && own) own.DrawOwnBody(zq_VehicleSettings.IsThirdPerson());
        if (refs?.playerIK is { } ik && ik && vehicle?.Camera?.headLook is { } look && ik.HeadLookTarget == look) ik.HeadLookTarget = null;
        HandsOff();
        bodyShown = false;
        if (crosshairHidden && zq_CrosshairBase.Instance is { } crosshair && crosshair)
        {
            crosshair.Block = crosshairWasBlocked;
            crosshair.Show(true);
        }
        crosshairHidden = false;
    }

    public void RemoteEnter(zq_VehicleManager vehicle, VehicleSeat seat)
    {
        if (CurrentSeat == seat && seat.PlayerInSeat == this) return;
        if (IsSeated) ExitSeat(moveBody: false);
        if (References?.characterController is { } cc && cc) cc.enabled = false;
        EnterInSeat(vehicle, seat, local: false);
        if (References?.playerNetwork is { } network && network) network.NetworkBodyState = PlayerState.InVehicle;
        if (seat.IsDriver && seat.PlayerVisible) HandsOnWheel(vehicle);
    }

    public void RemoteExit(bool moveBody = true)
    {
        if (!IsSeated) return;
        ExitSeat(moveBody);
        if (References?.playerNetwork is { } network && network) network.NetworkBodyState = PlayerState.Idle;
        HandsOff();
    }

    /// <summary>Both hands on the steering wheel, either side of its centre.</summary>
    void HandsOnWheel(zq_VehicleManager vehicle)
    {
        if (vehicle.steerWheel.SteerWheel is not { } wheel || !wheel || References?.playerIK is not { } ik || !ik) return;
        armsIK ??= gameObject.GetComponent<zq_BodyIKHandler>() ?? gameObject.AddComponent<zq_BodyIKHandler>();
        armsIK.bones.Clear();
        float space = vehicle.steerWheel.SteeringHandSpace;
        armsIK.AddBone(wheel, AvatarIKGoal.LeftHand, true, false, 0f, 1f);
        armsIK.AddBone(wheel, AvatarIKGoal.RightHand, true, false, 0f, 1f);
        armsIK.bones[0].PositionOffset = new Vector3(-space, 0f, 0f);
        armsIK.bones[1].PositionOffset = new Vector3(space, 0f, 0f);
        armsIK.bones[0].offsetType = armsIK.bones[1].offsetType = BodyBoneIK.OffsetType.Local;
        ik.CustomArmsIKHandler = armsIK;
    }

    void HandsOff()
    {
        if (armsIK is { } hands && hands) hands.bones.Clear();
        if (References?.playerIK is { } ik && ik && ik.CustomArmsIKHandler == armsIK) ik.CustomArmsIKHandler = null;
    }
}
