/*
 * Passes supply drop calls over the network and turns each valid message into a delivery. While
 * enabled it listens to zq_EventHandler.onAirKit and to the network event. SendDrop only sends;
 * nothing is spawned until OnNetworkDrop receives a message. That handler checks the point and the
 * kit number, then copies the delivery prefab and hands it the kit's prefab.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The scene's supply-drop dispatcher: a drop called on this client goes to every client as event 118, and each
/// client runs the same delivery to the called point with the kit of that number.
/// </summary>
public sealed class zq_DropDispacher : zq_VelorHelper
{
    public const string PositionKey = "pos", KitKey = "kit";

    public GameObject? DropDeliveryPrefab;
    public float DeliveryTime = 10f;
    public List<DropInfo> AvailableDrops = new();

    [NonCloned] EventAirDrop? onAirKit;
    [NonCloned] Action<Dictionary<string, object?>>? onEvent;

    protected override void OnEnable()
    {
        base.OnEnable();
        onAirKit ??= SendDrop;
        onEvent ??= OnNetworkDrop;
        zq_EventHandler.onAirKit += onAirKit;
        Velor?.AddCallback(PropertiesKeys.DropManager, onEvent);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onAirKit is not null) zq_EventHandler.onAirKit -= onAirKit;
        if (onEvent is not null) Velor?.RemoveCallback(onEvent);
    }

    public void SendDrop(Vector3 position, int kit) =>
        Velor?.SendDataOverNetwork(PropertiesKeys.DropManager, new Dictionary<string, object?> { [PositionKey] = position, [KitKey] = kit });

    void OnNetworkDrop(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        // The finite test also turns away coordinates whose squares overflow a float, such as
        // 1e20.
        if (!table.TryGetValue(PositionKey, out var p) || !NetValue.TryVector3(p, out var position) || !float.IsFinite(position.LengthSquared())
            || !NetValue.TryInt(table, KitKey, out int kit))
        {
            Log.Warning($"Supply drop from player {sender} dropped: its point or kit is missing.");
            return;
        }
        // The number comes from the message and indexes the list below: with two kits, 0 and 1
        // pass while -1 and 2 are refused.
        if (kit < 0 || kit >= AvailableDrops.Count)
        {
            Log.Warning($"Supply drop from player {sender} names kit {kit}, which this map does not have.");
            return;
        }
        if (!DropDeliveryPrefab) return;
        var delivery = Instantiate(DropDeliveryPrefab!, transform.position, Quaternion.Identity, transform);
        if (delivery.GetComponent<zq_DropBase>() is not { } drop) return;
        // Set before Dispatch, because the landing blast reads it to choose between dealing damage
        // and only showing; without a Client it is false.
        drop.CalledHere = Client is { } client && sender == client.LocalPlayer.ActorNumber;
        drop.Dispatch(new zq_DropBase.DropData(0, position, DeliveryTime, AvailableDrops[kit].Prefab));
    }
}
