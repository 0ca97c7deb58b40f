/*
 * Loads the Compare scene in each arrangement and checks the rectangles of its objects against a
 * small grid of columns and rows. Place collects the four parts of one slot and the box around
 * them; the test compares those boxes pair by pair, then checks the order of the parts inside
 * each. A grid needs a cell for every slot, since it is indexed by slot number.
 */
using Easel.Assets.Compare;

namespace Easel.App.Tests;

// Where compare's four places stand on screen, read from the loaded world's objects: two rows of two,
// read like a page, in a tall window; one row, left to right, in a wide one.
[Collection(ClassWideStateCollection.Name)]
public class ComparePlacesTests
{
    /// <summary>
    /// The position in the array is the slot number. In Portrait slot 2 is (0, 1), the start of the
    /// second row, while in Wide it is (2, 0).
    /// </summary>
    public static TheoryData<Arrangement, (int Column, int Row)[]> Grids => new()
    {
        { Arrangement.Portrait, [(0, 0), (1, 0), (0, 1), (1, 1)] },
        { Arrangement.Wide, [(0, 0), (1, 0), (2, 0), (3, 0)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void ThePlacesStandInTheirOrderAndEachKeepsItsPartsTogether(Arrangement arrangement, (int Column, int Row)[] grid)
    {
        using var app = ShippedScenes.Harness();
        // Set before Load, so the scene is laid out for this arrangement from the start.
        app.World.Arrangement = arrangement;
        app.Load("Compare");
        app.Step();

        var places = Enumerable.Range(0, CompareModels.SlotCount).Select(slot => Place(app, slot)).ToList();

        var size = Arrangements.Size(arrangement);
        for (var a = 0; a < places.Count; a++)
        {
            var place = places[a].Whole;
            Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= size.X && place.Bottom <= size.Y, $"place {a + 1} at {place} lies on the {size} screen");
            // Each pair is met in both orders, so testing only "less than" is enough. A place
            // compared with itself passes, its differences being zero.
            for (var b = 0; b < places.Count; b++)
            {
                var other = places[b].Whole;
                var where = $"place {a + 1} at {place}, place {b + 1} at {other}";
                if (grid[a].Column < grid[b].Column)
                    Assert.True(place.X + place.Width <= other.X, $"{where}: the first lies left of the second");
                if (grid[a].Column == grid[b].Column)
                    Assert.True(Math.Abs(place.X - other.X) < 1, $"{where}: they share a column");
                if (grid[a].Row < grid[b].Row)
                    Assert.True(place.Bottom <= other.Y, $"{where}: the first lies above the second");
                if (grid[a].Row == grid[b].Row)
                    Assert.True(Math.Abs(place.Y - other.Y) < 1, $"{where}: they share a row");
            }
        }
        foreach (var (picture, name, change, save, _) in places)
        {
            Assert.True(picture.Bottom <= name.Y && name.Bottom <= change.Y, $"picture {picture}, then its name {name}, then Change {change}");
            Assert.True(Math.Abs(change.Y - save.Y) < 1 && change.X + change.Width <= save.X, $"Change {change} beside Save {save}");
        }
    }

    private static (LayoutRect Picture, LayoutRect Name, LayoutRect Change, LayoutRect Save, LayoutRect Whole) Place(AppHarness app, int slot)
    {
        // The order of the names fixes the order of the returned parts, so change both together.
        LayoutRect[] parts = [.. new[] { $"SlotPicture{slot}", $"SlotName{slot}", $"Change{slot}", $"SlotSave{slot}" }.Select(name => app.Object(name).ScreenRect)];
        var (left, top) = (parts.Min(part => part.X), parts.Min(part => part.Y));
        // The smallest box around all parts: parts from 10 to 30 and from 40 to 70 give a left
        // edge of 10 and a width of 60.
        var whole = new LayoutRect(left, top, parts.Max(part => part.X + part.Width) - left, parts.Max(part => part.Bottom) - top);
        return (parts[0], parts[1], parts[2], parts[3], whole);
    }
}
