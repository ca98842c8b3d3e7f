using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

// Dragging the view, and marking the map: a click becomes a point of the world, which either answers a caller
// that waits for one or puts the player's pointer there.
public sealed partial class zq_MiniMap
{
    public bool CanDragMiniMap = true, DragOnlyOnFullScreen = true, ResetOffSetOnChange = true;
    public Vector2 DragMovementSpeed = new(0.5f, 0.35f);
    public Vector2 MaxOffSetPosition = new(1000f, 1000f);
    public Vector3 DragOffset;
    public bool AllowMapMarks = true, AllowMultipleMarks;
    /// <summary>What a mark's ray can land on: the level, not the players or their triggers.</summary>
    public int MarkLayers = LayerMask.GetMask("Default", "Environment", "Door", "Ladder", "Vehicle");
    public readonly List<zq_MapPointer> pointers = new();

    /// <summary>The caller waiting for a position on the map; marks go to it instead of the pointer.</summary>
    public Action<Vector3>? onPositionSelectect;
    bool goingToTarget;

    public bool isWaitingForIndication => onPositionSelectect is not null;

    public void SetDragPosition(Vector2 delta)
    {
        DragOffset.X = Math.Clamp(DragOffset.X - delta.X * DragMovementSpeed.X, -MaxOffSetPosition.X, MaxOffSetPosition.X);
        DragOffset.Z = Math.Clamp(DragOffset.Z - delta.Y * DragMovementSpeed.Y, -MaxOffSetPosition.Y, MaxOffSetPosition.Y);
    }

    /// <summary>The dragged view glides back over the player.</summary>
    public void GoToTarget() => goingToTarget = true;

    void ReturnToTarget()
    {
        if (!goingToTarget) return;
        DragOffset = Vector3.Lerp(DragOffset, Vector3.Zero, MathF.Min(Time.deltaTime * LerpTransition, 1f));
        if (DragOffset.LengthSquared() > 1e-4f) return;
        DragOffset = Vector3.Zero;
        goingToTarget = false;
    }

    /// <summary>The level under a viewport point of the map camera is marked; nothing when the ray finds none.</summary>
    public bool MarkAt(Vector2 viewport)
    {
        if (hasError || !MinimapCamera || (!AllowMapMarks && !isWaitingForIndication)) return false;
        var ray = MinimapCamera!.ViewportPointToRay(new Vector3(viewport, 0f));
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, MinimapCamera.farClipPlane, MarkLayers, QueryTriggerInteraction.Ignore)) return false;
        SetPointMark(hit.point);
        return true;
    }

    /// <summary>A waiting caller gets the point and the wait ends; else the player's pointer goes there.</summary>
    public void SetPointMark(Vector3 point)
    {
        if (onPositionSelectect is { } answer)
        {
            CancelWaiterForIndication();
            answer(point);
            return;
        }
        if (!AllowMultipleMarks)
        {
            foreach (var old in pointers) if (old) Destroy(old.gameObject);
            pointers.Clear();
        }
        pointers.RemoveAll(p => !p);
        pointers.Add(zq_MapPointer.Create(point, MiniMapLayer, playerColor));
    }

    /// <summary>Opens the full map for the player to point at a place, which goes to <paramref name="onSelected"/>.</summary>
    public void OpenFullScreenAndWaitForIndication(Action<Vector3> onSelected)
    {
        if (!isFullScreen) ToggleSize();
        maskHelper?.OnChange(true);
        onPositionSelectect = onSelected;
        DetectUserInputs = false;
    }

    /// <summary>Stops waiting: back to the small map over the player, with its keys.</summary>
    public void CancelWaiterForIndication()
    {
        onPositionSelectect = null;
        DetectUserInputs = true;
        if (isFullScreen) ToggleSize();
        GoToTarget();
    }
}
