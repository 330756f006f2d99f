using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Editing placed objects: select the object nearest a point on the road, drag it on the half-unit grid (a copy
/// when the drag starts with Shift), delete it, and take back the session's edits one by one.
/// </summary>
public partial class StageMakerController
{
    /// <summary>Objects snap to this grid when dragged.</summary>
    public const float GRID = 0.5f;
    /// <summary>How far from an object's foot a click on the road still selects it.</summary>
    public const float PICK_RADIUS = 2.5f;

    public readonly List<MakerAction> undoStack = new();
    public StageObject? selected;
    /// <summary>The selection's key name and data string, shown in the panel.</summary>
    public Text? txtSelected;
    private Vector3 _grabOffset;
    private MakerAction? _drag;

    public static float Snap(float v) => MathF.Round(v / GRID) * GRID;

    /// <summary>Selects the stage object nearest <paramref name="roadPoint"/> (within <see cref="PICK_RADIUS"/>), or clears the selection.</summary>
    public StageObject? SelectAt(Vector3 roadPoint)
    {
        StageObject? best = null;
        float bestDistance = PICK_RADIUS;
        foreach (var o in stageSetup?.stageObjects ?? new List<StageObject>())
        {
            var p = o.transform.position;
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(roadPoint.X, roadPoint.Z));
            if (d <= bestDistance) { best = o; bestDistance = d; }
        }
        Select(best);
        if (best is not null) { _grabOffset = best.transform.position - new Vector3(roadPoint.X, 0, roadPoint.Z); }
        return best;
    }

    public void Select(StageObject? o)
    {
        selected = o;
        if (txtSelected is null) { return; }
        if (o is null) { txtSelected.text = "Click a number or object on the road to select it."; return; }
        var p = o.transform.position;
        string data = o.SetupComponent?.ExportData() ?? "";
        txtSelected.text = string.Format(CultureInfo.InvariantCulture, "Selected: {0} \"{1}\" at x {2}, z {3}  (drag moves, Shift+drag copies, Delete removes)",
            o.KeyName, data.Length > 40 ? data[..40] + "…" : data, p.X, p.Z);
    }

    /// <summary>Starts a drag of the selection; with <paramref name="copy"/> a copy is made and dragged instead.</summary>
    public void BeginDrag(bool copy)
    {
        if (selected is null) { return; }
        if (copy)
        {
            var clone = CopyOf(selected);
            if (clone is null) { return; }
            undoStack.Add(new MakerAction { kind = MakerAction.Kind.Placed, nodes = { clone.Node } });
            Select(clone);
            _drag = null;
            return;
        }
        _drag = new MakerAction { kind = MakerAction.Kind.Moved, nodes = { selected.Node }, previousPosition = selected.transform.position };
    }

    /// <summary>Moves the selection so that the grabbed point follows <paramref name="roadPoint"/>, on the grid.</summary>
    public void DragTo(Vector3 roadPoint)
    {
        if (selected is null) { return; }
        var target = new Vector3(roadPoint.X, 0, roadPoint.Z) + _grabOffset;
        var y = selected.transform.position.Y;
        var snapped = new Vector3(Snap(target.X), y, Snap(target.Z));
        if (snapped == selected.transform.position) { return; }
        if (_drag is not null && !undoStack.Contains(_drag)) { undoStack.Add(_drag); }
        selected.transform.position = snapped;
        Select(selected);
    }

    public void EndDrag() => _drag = null;

    /// <summary>Removes the selection from the road (Ctrl+Z brings it back).</summary>
    public bool DeleteSelected()
    {
        if (selected is null || stageSetup is null) { return false; }
        int index = stageSetup.stageObjects.IndexOf(selected);
        if (index < 0) { return false; }
        var entry = EntryOf(selected);
        stageSetup.stageObjects.RemoveAt(index);
        Pool.Despawn(selected.Node);
        undoStack.Add(new MakerAction { kind = MakerAction.Kind.Deleted, deleted = entry, deletedIndex = index });
        Select(null);
        return Done($"Deleted {ShownText.Name(entry.KeyName)}.");
    }

    /// <summary>Takes back the last placement, move, deletion or appended segment of this session.</summary>
    public bool Undo()
    {
        if (undoStack.Count == 0 || stageSetup is null) { return Fail("Nothing to undo."); }
        var action = undoStack[^1];
        undoStack.RemoveAt(undoStack.Count - 1);
        switch (action.kind)
        {
            case MakerAction.Kind.Placed:
                foreach (var node in action.nodes)
                {
                    var o = node.GetComponent<StageObject>();
                    if (o is not null) { stageSetup.stageObjects.Remove(o); }
                    if (Pool.IsSpawned(node)) { Pool.Despawn(node); }
                }
                Select(null);
                return Done($"Undone: {action.nodes.Count} placed.");
            case MakerAction.Kind.Moved:
                action.nodes[0].transform.position = action.previousPosition;
                if (selected?.Node == action.nodes[0]) { Select(selected); }
                return Done("Undone: the move.");
            case MakerAction.Kind.Deleted:
                var restored = Restore(action.deleted!, action.deletedIndex);
                Select(restored);
                return Done("Undone: the deletion.");
            default:
                var segment = action.nodes[0].GetComponent<SegmentObject>();
                if (segment is not null)
                {
                    stageSetup.allSegmentSpawned.Remove(segment);
                    if (stageSetup.allSegmentSpawned.Count > 0) { stageSetup.allSegmentSpawned[^1].NextSegmentObject = null; }
                    Pool.Despawn(segment.Node);
                }
                targetPosNextSegment = action.previousTarget;
                orderSegmentInStage = action.previousOrder;
                UpdateLabels();
                MoveWinZone();
                return Done("Undone: the appended segment.");
        }
    }

    private static StageObjectData EntryOf(StageObject o) => new()
    {
        KeyName = o.KeyName,
        localPosition = o.transform.position,
        localEulerAngle = o.transform.eulerAngles,
        localScale = o.transform.localScale,
        data = o.SetupComponent?.ExportData() ?? "",
    };

    private StageObject? CopyOf(StageObject o)
    {
        var entry = EntryOf(o);
        if ((stageSetup?.stageObjects.Count ?? 0) >= StageEntryCheck.MAX_OBJECTS) { Fail($"A stage holds at most {StageEntryCheck.MAX_OBJECTS} objects."); return null; }
        return Restore(entry, stageSetup!.stageObjects.Count);
    }

    private StageObject Restore(StageObjectData entry, int index)
    {
        var template = User.GetStageObjectByKeyName(entry.KeyName);
        var node = Pool.Spawn(template.Node, stageSetup!.objectsParent?.transform);
        var o = node.GetComponent<StageObject>()!;
        o.Setup(entry);
        node.transform.position = entry.localPosition;
        stageSetup.stageObjects.Insert(Math.Min(index, stageSetup.stageObjects.Count), o);
        return o;
    }
}
