/*
 * Exercises mouse-style editing in the stage maker: selecting, dragging, copying, deleting and
 * undoing. Both tests start from the same small stage and pass road positions straight to the
 * maker's methods. A drag is always SelectAt, BeginDrag, DragTo and EndDrag in that order, and the
 * undo test depends on the exact number of edits made before it.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageMakerEditingTests
{
    /// <summary>
    /// Leaves one 50-unit segment and two numbers showing 4, at z 10 and z 20 on the centre line.
    /// The undo history then holds two edits, the segment and the row.
    /// </summary>
    private static StageMakerController WithRow(MakerFixture f)
    {
        var maker = f.Open();
        MakerFixture.Type(maker.inpLength, "50");
        Assert.True(maker.GenerateSegmentObject());
        MakerFixture.Type(maker.inpAmount, "2");
        MakerFixture.Type(maker.inpNumber, "4");
        MakerFixture.Type(maker.inpStartDis, "10");
        MakerFixture.Type(maker.inpOffsetX, "0");
        MakerFixture.Type(maker.inpOffsetZ, "10");
        Assert.True(maker.GenerateNumbers(), maker.Status);
        return maker;
    }

    [Fact]
    public void A_dragged_number_snaps_to_the_half_unit_grid_and_is_saved_where_it_was_left()
    {
        using var f = new MakerFixture();
        var maker = WithRow(f);
        // The point is a little off the number at (0, 0, 20) but close enough to pick it.
        var picked = maker.SelectAt(new Vector3(0.8f, 0, 19.1f));
        Assert.Same(maker.stageSetup!.stageObjects[1], picked);
        Assert.Contains("number \"4\"", maker.txtSelected!.text);

        maker.BeginDrag(copy: false);
        // Taking off the grab offset gives x 3.1 - 0.8 = 2.3 and z 25.3 + 0.9 = 26.2, which snap
        // to 2.5 and 26.
        maker.DragTo(new Vector3(3.1f, 0, 25.3f));
        maker.EndDrag();
        // Grabbed 0.8 right of and 0.9 before its foot: the foot follows the pointer by that offset, on the grid.
        Assert.Equal(new Vector3(2.5f, 0, 26f), picked!.transform.position);
        Assert.Null(maker.SelectAt(new Vector3(-10, 0, 60)));

        MakerFixture.Type(maker.inpStageId, "8");
        Assert.True(maker.SaveStage(0), maker.Status);
        Assert.Equal(new[] { new Vector3(0, 0, 10), new Vector3(2.5f, 0, 26f) }, f.SavedRecord(8, 0).objDatas.Select(o => o.localPosition));
    }

    [Fact]
    public void Shift_drag_copies_delete_removes_and_undo_takes_each_edit_back_in_turn()
    {
        using var f = new MakerFixture();
        var maker = WithRow(f);
        var objects = maker.stageSetup!.stageObjects;
        var first = maker.SelectAt(new Vector3(0, 0, 10))!;

        // The original stays where it is. The copy goes to the end of the list, moves with the
        // pointer and keeps the value 4.
        maker.BeginDrag(copy: true);
        maker.DragTo(new Vector3(-4, 0, 30));
        maker.EndDrag();
        Assert.Equal(3, objects.Count);
        Assert.Equal(new Vector3(0, 0, 10), first.transform.position);
        Assert.Equal(new Vector3(-4, 0, 30), objects[2].transform.position);
        Assert.Equal(4, objects[2].Node.GetComponentInChildren<InteractNumber>(true)!.Number);

        // Picks the second number of the row, at index 1. It is moved and then deleted, which
        // makes two separate edits to undo.
        maker.SelectAt(new Vector3(0, 0, 20));
        maker.BeginDrag(copy: false);
        maker.DragTo(new Vector3(1, 0, 22));
        maker.EndDrag();
        Assert.True(maker.DeleteSelected());
        Assert.Equal(2, objects.Count);

        // The deleted number must come back at its old index with its moved position. At the end
        // of the list it would change the order of the saved objects.
        Assert.True(maker.Undo());                 // the deletion
        Assert.Equal(new Vector3(1, 0, 22), objects[1].transform.position);
        Assert.True(maker.Undo());                 // the move
        Assert.Equal(new Vector3(0, 0, 20), objects[1].transform.position);
        // Copying and the drag that placed the copy count as one edit, so a single undo removes
        // both.
        Assert.True(maker.Undo());                 // the copy (moved after it was made)
        Assert.Equal(2, objects.Count);
        Assert.True(maker.Undo());                 // the row
        Assert.Empty(objects);
        Assert.True(maker.Undo());                 // the segment
        Assert.Empty(maker.stageSetup.allSegmentSpawned);
        Assert.Equal("Length: 0", maker.txtLength!.text);
        Assert.Equal("OIS: 0", maker.txtOIS!.text);
        // With the history empty, Undo reports false instead of throwing.
        Assert.False(maker.Undo());
    }
}
