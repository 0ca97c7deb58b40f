using System.Globalization;
using System.Numerics;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// While exchanges of the screen on show wait: a card with a turning ring and the seconds waited in
/// the middle of each picture area they belong to, made smaller where the area is small (or one card
/// in a free place for exchanges of a screen without a picture area), each with a Cancel button that
/// ends the exchanges it stands for. The keyboard reaches each Cancel too (<see cref="Buttons"/>).
/// </summary>
internal sealed class BusyMark
{
    /// <summary>
    /// The ring and the seconds counter move on this many times a second, on the clock's half seconds
    /// as the caret blinks, so that a wait is drawn no more often than that: each step is a whole
    /// redraw, several milliseconds of the software renderer.
    /// </summary>
    public const int StepsPerSecond = 2;

    // The ring's positions round the circle.
    private const int RingSteps = 8;

    private const float Width = 270;
    private const float Height = 190;
    private const float CancelWidth = 120;
    private const float CancelTop = 146;
    private const float CancelHeight = 34;
    // Kept between the card and its area's edges.
    private const float Inset = 8;
    private static readonly Color Fill = new(28, 28, 34, 255);
    private static readonly Color Ring = new(255, 255, 255, 60);
    private static readonly Color Arc = new(120, 170, 255, 255);

    // Names the card of a screen without a picture area, as its area names any other.
    private static readonly object FreeCard = new();
    private static readonly List<HostButton> NoButtons = [];

    // Each waiting exchange with its picture area and when the host first saw it.
    private readonly Dictionary<object, (RawImageView? Area, double Since)> waiting = [];
    private readonly HashSet<object> seen = [];

    public bool Showing => waiting.Count > 0;

    /// <summary>How many cards show: one per picture area that waits, without working out where they go.</summary>
    public int CardCount => waiting.Count == 0 ? 0 : waiting.Values.Select(wait => wait.Area).Distinct().Count();

    public void Update(FrameStatus status, double now)
    {
        seen.Clear();
        foreach (var exchange in status.Waiting)
        {
            seen.Add(exchange.Exchange);
            waiting[exchange.Exchange] = (exchange.Area, waiting.TryGetValue(exchange.Exchange, out var known) ? known.Since : now);
        }
        if (waiting.Count > seen.Count)
        {
            foreach (var gone in waiting.Keys.Where(key => !seen.Contains(key)).ToList())
                waiting.Remove(gone);
        }
    }

    /// <summary>
    /// The cards to draw: a place for each picture area that waits, with when its oldest exchange
    /// began, the exchanges it stands for and what names the card from frame to frame.
    /// </summary>
    public List<Card> Marks(World world)
    {
        var marks = new List<Card>();
        if (waiting.Count == 0)
            return marks;
        foreach (var area in waiting.GroupBy(wait => wait.Value.Area))
        {
            var since = area.Min(wait => wait.Value.Since);
            var place = area.Key is { } view ? Inside(view.Object.ScreenRect) : FreePlace(world);
            marks.Add(new Card(place, since, [.. area.Select(wait => wait.Key)], (object?)area.Key ?? FreeCard));
        }
        return marks;
    }

    /// <summary>A press on a card's Cancel ends its exchanges; true when the press was one.</summary>
    public bool TakesPress(World world, Vector2 point)
    {
        foreach (var card in Marks(world))
        {
            if (!CancelButton(card.Place).Contains(point))
                continue;
            Cancel(world, card.Exchanges);
            return true;
        }
        return false;
    }

    /// <summary>Each card's Cancel, for the keyboard's focus.</summary>
    public IReadOnlyList<HostButton> Buttons(World world)
    {
        if (waiting.Count == 0)
            return NoButtons;
        return [.. Marks(world).Select(card => new HostButton(card.Id, CancelButton(card.Place), () => Cancel(world, card.Exchanges)))];
    }

    private static void Cancel(World world, List<object> exchanges)
    {
        foreach (var exchange in exchanges)
            world.Steps.Cancel(exchange);
        world.Changes.Mark();
    }

    /// <summary>Where a card's Cancel button sits, scaled with the card.</summary>
    public static LayoutRect CancelButton(LayoutRect place)
    {
        var unit = place.Width / Width;
        return new LayoutRect(place.X + (Width - CancelWidth) / 2 * unit, place.Y + CancelTop * unit, CancelWidth * unit, CancelHeight * unit);
    }

    /// <summary>The card centred in <paramref name="area"/>, at its full size or as large as fits with its shape kept.</summary>
    public static LayoutRect Inside(LayoutRect area)
    {
        var room = new LayoutRect(area.X + Inset, area.Y + Inset, area.Width - 2 * Inset, area.Height - 2 * Inset);
        return PictureFit.Inside(room, Width, Height, atMostOwnSize: true);
    }

    /// <summary>Draws a card; <paramref name="focused"/> rings its Cancel, which has the keyboard's focus.</summary>
    public static void Draw(LayoutRect place, double since, bool focused, DrawContext context)
    {
        var letterbox = context.Letterbox;
        var box = letterbox.ToWindow(place);
        // Everything on the card keeps its proportions when the card is made smaller.
        var unit = letterbox.Scale * place.Width / Width;
        Raylib.DrawRectangleRounded(box, 0.18f, 8, Fill);
        var centre = new Vector2(box.X + box.Width / 2, box.Y + 52 * unit);
        float outer = 30 * unit, inner = 23 * unit;
        Raylib.DrawRing(centre, inner, outer, 0, 360, 48, Ring);
        var step = Math.Floor(context.Time * StepsPerSecond);
        var start = (int)(step % RingSteps) * (360f / RingSteps);
        Raylib.DrawRing(centre, inner, outer, start, start + 100, 24, Arc);

        // As at the step, so that the counter moves only with the ring.
        var seconds = (int)Math.Max(0, step / StepsPerSecond - since);
        // Even pixel sizes only, so that small cards add few fonts.
        var font = context.Fonts.At(Math.Max(2, (int)MathF.Round(18 * unit) & ~1));
        var first = new Rectangle(box.X, box.Y + 92 * unit, box.Width, 24 * unit);
        TextPainter.DrawIn(font, "Waiting for the answer", first, 0.5f, Color.White);
        var second = first with { Y = first.Y + 26 * unit };
        TextPainter.DrawIn(font, string.Create(CultureInfo.InvariantCulture, $"{seconds} s"), second, 0.5f, Palette.Disabled);

        var cancel = letterbox.ToWindow(CancelButton(place));
        var pressed = context.PointerDown && context.Pointer is { } pointer && CancelButton(place).Contains(pointer);
        Raylib.DrawRectangleRounded(cancel, 0.4f, 6, pressed ? Palette.AccentPressed : Palette.Accent);
        TextPainter.DrawIn(font, "Cancel", cancel, 0.5f, Color.White);
        if (focused)
            FocusRing.Around(cancel, context);
    }

    /// <summary>When the cards look different next (the ring's step or the counter), or null when none shows.</summary>
    public double? NextChangeAt(double now) =>
        Showing ? (Math.Floor(now * StepsPerSecond) + 1) / StepsPerSecond : null;

    // For a screen without a picture area: a free place, else the middle.
    private static LayoutRect FreePlace(World world)
    {
        var size = ScreenSpace.Size(world);
        return ScreenSpace.FreeSpot(world.Arrangement, Width, Height, ScreenSpace.Taken(world))
            ?? new LayoutRect((size.X - Width) / 2, (size.Y - Height) / 2, Width, Height);
    }

    /// <summary>One card: where it goes, since when it waits, the exchanges its Cancel ends, and what names it.</summary>
    public sealed record Card(LayoutRect Place, double Since, List<object> Exchanges, object Id);
}
