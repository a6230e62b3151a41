/*
 * Drives a ScrollList with a scripted pointer and stepped frames, then checks which cells it
 * shows, where they stand and what a press on them does. MakeList builds the list, and its
 * bindCell callback fills two fields the tests read back: _boundIndex, the index a cell was last
 * bound to, and _clicked, the indices whose buttons fired. The canvas origin lies in the middle of
 * the viewport, so at position 0 the first cell is centred at 100 - 500 = -400. Most expected
 * numbers below follow from that sum and the cell pitch of 200.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Tests.Platform.UI;

public class ScrollListTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the scene and both records
    /// start out empty each time.
    /// </summary>
    readonly UIScene _scene = new();
    readonly Dictionary<GameObject, int> _boundIndex = new();
    readonly List<int> _clicked = new();

    /// <summary>
    /// The pitch from one cell to the next along the axis. The cells themselves are 180 wide, which
    /// leaves a gap of 20 between neighbours.
    /// </summary>
    const float Cell = 200;

    /// <summary>A horizontal list 1000 wide (five cells in view) whose cells are buttons that report their data index.</summary>
    ScrollList MakeList(int count, bool snap = false, bool centerEnds = false, bool loop = false, ScrollAxis axis = ScrollAxis.Horizontal)
    {
        var template = GameObject.CreateTemplate("Cell");
        var shape = template.AddComponent<ShapeRenderer>();
        shape.size = new Vector2(180, 180);
        template.AddComponent<BoxCollider>().size = new Vector2(180, 180);
        template.AddComponent<Button>();

        var list = new GameObject("List", _scene.Root).AddComponent<ScrollList>();
        list.axis = axis;
        list.viewportSize = axis == ScrollAxis.Horizontal ? new Vector2(1000, 200) : new Vector2(200, 1000);
        list.cellSize = Cell;
        list.snap = snap;
        list.centerEnds = centerEnds;
        list.loop = loop;
        list.cellTemplate = template;
        // Runs again whenever a cell object is reused for another index. The old listener has to
        // be cleared first, or one click would also report the indices the cell stood for earlier.
        list.bindCell = (cell, index) =>
        {
            _boundIndex[cell] = index;
            var button = cell.GetComponent<Button>()!;
            button.onClick.Clear();
            button.onClick.Add(() => _clicked.Add(index));
        };
        // Comes last, once the template, the sizes and the bind callback are in place for the
        // cells it creates.
        list.SetItemCount(count);
        return list;
    }

    /// <summary>
    /// The two gestures start at the same point, so only the movement tells them apart. Six steps
    /// of 25 units carry the list 150 along, and _clicked must still hold just the 0 from the
    /// earlier tap.
    /// </summary>
    [Fact]
    public void A_tap_on_a_cell_clicks_it_and_a_drag_that_starts_on_it_scrolls_the_list_instead()
    {
        var list = MakeList(20);
        _scene.Frames(1);
        _scene.Click(new Vector2(-400, 0)); // cell 0 is the leftmost, centred at -400
        Assert.Equal(new[] { 0 }, _clicked);

        _scene.Drag(new Vector2(-400, 0), new Vector2(-550, 0), steps: 6);
        Assert.Equal(150f, list.scrollPosition, 1); // it follows the pointer one to one
        list.scrollPosition = 150; // stop the glide
        _scene.Frames(10);
        Assert.Equal(new[] { 0 }, _clicked);
        // At position 150 the last 50 units of cell 0 are still in view, so its cell is there to
        // be inspected.
        var pressed = list.VisibleCells.Single(c => c.dataIndex == 0).cell;
        Assert.Equal(Vector2.One, pressed.transform.localScale); // it let go of its pressed look
    }

    [Fact]
    public void A_cell_scrolled_outside_the_viewport_cannot_be_clicked()
    {
        var list = MakeList(20);
        // Cell 0 spans 0 to 200. At position 600 a margin of 500 keeps whatever reaches past 100,
        // so the cell survives the scroll.
        list.margin = 500; // keep cells that are out of view alive
        _scene.Frames(1);
        list.scrollPosition = 600; // cell 0 now lies at -1000, outside the viewport's left edge at -500
        _scene.Frames(1);
        // Proves the cell still exists, so the missing click cannot be put down to the cell having
        // been recycled.
        Assert.True(list.TryGetCell(0, out _));
        _scene.Click(new Vector2(-1000, 0));
        Assert.Empty(_clicked);
    }

    /// <summary>
    /// With centerEnds, a padding of 400 makes cell i centred at position i * 200. A drag of -250
    /// leaves the list at 250, which is 50 from cell 1 and 150 from cell 2, so it settles at 200.
    /// </summary>
    [Theory]
    [InlineData(-250f, 1)] // dragged 1.25 cells: cell 1 comes closest to the centre
    [InlineData(-350f, 2)] // 1.75 cells: cell 2
    [InlineData(-80f, 0)]  // not even half a cell: back to cell 0
    public void After_a_slow_release_the_list_eases_the_nearest_cell_to_the_centre_and_reports_it(float dragBy, int expected)
    {
        var list = MakeList(10, snap: true, centerEnds: true);
        list.inertia = true;
        var centres = new List<int>();
        var snapped = new List<int>();
        list.onCenterChanged.Add(centres.Add);
        list.onSnapped.Add(snapped.Add);
        _scene.Frames(1);
        Assert.Equal(0, list.CenterIndex);

        // Holding still for 30 frames lets the pointer's speed die away, so the resting place
        // alone decides which cell is nearest.
        _scene.Drag(Vector2.Zero, new Vector2(dragBy, 0), steps: 10, holdFrames: 30);
        _scene.Frames(30);

        Assert.False(list.isGliding);
        Assert.Equal(expected, list.CenterIndex);
        Assert.Equal(expected * Cell, list.scrollPosition, 2); // exactly centred (centerEnds pads by 400)
        // Exactly one report is expected, also when the list only falls back to cell 0.
        Assert.Equal(new[] { expected }, snapped);
        // When the list returns to cell 0 the centre may not have changed since the listener was
        // added, and centres[^1] would throw on an empty list.
        if (expected > 0) Assert.Equal(expected, centres[^1]);
    }

    /// <summary>
    /// There is no hold before the release, so the list keeps its speed. Snapping to the nearest
    /// cell moves it by half a cell at most, so travelling more than a whole cell further shows
    /// that it really glided.
    /// </summary>
    [Fact]
    public void A_flick_glides_on_past_where_the_pointer_let_go_and_still_stops_on_a_cell()
    {
        var list = MakeList(50, snap: true, centerEnds: true);
        _scene.Frames(1);
        _scene.Drag(new Vector2(300, 0), new Vector2(-300, 0), steps: 6); // 100 units a frame, released at speed
        float atRelease = list.scrollPosition;
        _scene.Frames(120);

        Assert.True(list.scrollPosition > atRelease + Cell, $"glided from {atRelease} to {list.scrollPosition}");
        Assert.Equal(0f, list.scrollPosition % Cell, 2);
        Assert.Equal((int)(list.scrollPosition / Cell), list.CenterIndex);
    }

    [Theory]
    [InlineData(ScrollAxis.Horizontal)]
    [InlineData(ScrollAxis.Vertical)]
    public void Scrolling_through_a_thousand_items_keeps_a_few_cells_bound_to_the_indices_in_view(ScrollAxis axis)
    {
        var list = MakeList(1000, axis: axis);
        _scene.Frames(1);
        int most = 0;
        // A step of 137 shares no factor with 200, so the viewport's edge falls at many different
        // offsets within a cell. The last steps ask for more than the maximum of 199000, which is
        // why the checks read scrollPosition back instead of using p.
        for (float p = 0; p <= 1000 * Cell; p += 137)
        {
            list.scrollPosition = p;
            _scene.Frames(1);
            most = Math.Max(most, list.CreatedCellCount);

            // Exactly the cells that overlap the viewport widened by the margin, each bound to its index.
            float from = list.scrollPosition - list.margin, to = list.scrollPosition + 1000 + list.margin;
            // Both comparisons are strict, so a cell that only touches the widened edge does not
            // count. With a margin of 0 at position 0 this would give 0 to 4, as cell 5 starts
            // exactly at 1000.
            var expected = Enumerable.Range(0, 1000).Where(i => i * Cell + Cell > from && i * Cell < to).ToArray();
            var shown = list.VisibleCells.ToArray();
            Assert.Equal(expected, shown.Select(c => c.dataIndex).ToArray());
            foreach (var (index, cell) in shown)
            {
                Assert.Equal(index, _boundIndex[cell]);
                Assert.True(cell.activeInHierarchy);
                var local = UIGeometry.ScreenToLocal(list.transform, _scene.Canvas.CanvasToScreen(cell.transform.position));
                // A vertical list runs downwards while y grows upwards, so the sign is turned to
                // let one formula serve both axes.
                float along = axis == ScrollAxis.Horizontal ? local.X : -local.Y;
                Assert.Equal(index * Cell + Cell / 2 - 500 - list.scrollPosition, along, 1);
            }
        }
        Assert.InRange(most, 1, 8);
        // Recycled cells stay under the content, so its child count must match the number ever
        // created.
        Assert.Equal(list.CreatedCellCount, list.content!.childCount);
        Assert.Equal(995f * Cell, list.scrollPosition, 1); // clamped at the end: the last five cells in view
    }

    [Fact]
    public void Scrolling_to_an_index_lands_exactly_on_it_and_a_looping_list_goes_the_shorter_way_round()
    {
        var list = MakeList(4, centerEnds: true, loop: true);
        _scene.Frames(1);
        Assert.Equal(0, list.CenterIndex);

        var positions = new List<float>();
        list.ScrollToIndex(3, animated: true, duration: 0.5f);
        for (int i = 0; i < 40; i++)
        {
            // The 40 frames have to outlast the half second of the animation.
            _scene.Frames(1);
            positions.Add(list.scrollPosition);
        }
        // From 0 to 3 of four is one step back, not three forward.
        Assert.Equal(3, list.CenterIndex);
        // A looping position is not wrapped into 0 to 800: one step back from 0 is -200, which
        // stands for index 3 of four.
        Assert.Equal(-Cell, list.scrollPosition, 2);
        Assert.All(positions, p => Assert.InRange(p, -Cell - 0.01f, 0.01f));

        // Index 1 is two steps from index 3 either way round, so 200 and -600 are equally good
        // positions. The checks therefore look at the index and the cell, not at the position.
        list.ScrollToIndex(1, animated: false);
        Assert.Equal(1, list.CenterIndex);
        // Four items cannot fill five places, so an index may be shown twice. Exactly one cell
        // with index 1 has to stand at the centre, and without a frame in between.
        Assert.Equal(1, list.VisibleCells.Count(c => c.dataIndex == 1 && c.cell.transform.position.X == 0));
    }

    /// <summary>
    /// No frame is stepped after SetItemCount, so the clamping and the rebuild must happen within
    /// the call. Ten cells are 2000 long, which leaves 2000 - 1000 = 1000, or five cells, as the
    /// furthest position.
    /// </summary>
    [Fact]
    public void Changing_the_item_count_rebuilds_the_cells_and_keeps_the_position_within_the_new_end()
    {
        var list = MakeList(100);
        list.scrollPosition = 90 * Cell;
        _scene.Frames(1);
        list.SetItemCount(10);
        Assert.Equal(5 * Cell, list.scrollPosition, 1);
        // Range takes a start and a count, so this means 4 to 9. Cells 5 to 9 fill the viewport,
        // and cell 4, which ends exactly at its edge, is there because of the margin.
        Assert.Equal(Enumerable.Range(4, 6), list.VisibleCells.Select(c => c.dataIndex));
        list.SetItemCount(0);
        Assert.Empty(list.VisibleCells);
        Assert.Equal(-1, list.CenterIndex);
    }
}
