using System.Globalization;
using System.Numerics;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// While an exchange of the screen on show is waiting: a card in the middle of the screen's picture
/// area (or a free place where the screen has none) with a turning ring and the seconds waited.
/// </summary>
internal sealed class BusyMark
{
    /// <summary>The ring moves on this many times a second.</summary>
    public const int StepsPerSecond = 8;

    private const float Width = 270;
    private const float Height = 150;
    private static readonly Color Fill = new(28, 28, 34, 255);
    private static readonly Color Ring = new(255, 255, 255, 60);
    private static readonly Color Arc = new(120, 170, 255, 255);

    private readonly Dictionary<WebRequest, double> since = [];

    public bool Showing => since.Count > 0;

    /// <summary>When the oldest waiting exchange began, as the host first saw it.</summary>
    public double WaitingSince => since.Values.Min();

    public void Update(World world, double now)
    {
        var waiting = world.Steps.WaitingRequests.ToHashSet();
        foreach (var request in since.Keys.Where(r => !waiting.Contains(r)).ToList())
            since.Remove(request);
        foreach (var request in waiting)
            since.TryAdd(request, now);
    }

    /// <summary>Where the card goes: centred on the screen's picture area, else a free place, else the middle.</summary>
    public static LayoutRect Place(World world)
    {
        var picture = world.Scenes.Objects
            .Where(o => o.IsActive && o.Get<RawImageView>() is { IsDestroyed: false })
            .Select(o => o.ScreenRect)
            .OrderByDescending(r => r.Width * r.Height)
            .FirstOrDefault();
        if (picture.Width > 0)
        {
            var centre = picture.Centre;
            return new LayoutRect(centre.X - Width / 2, centre.Y - Height / 2, Width, Height);
        }
        var size = ScreenSpace.Size(world);
        return ScreenSpace.FreeSpot(world.Arrangement, Width, Height, ScreenSpace.Taken(world))
            ?? new LayoutRect((size.X - Width) / 2, (size.Y - Height) / 2, Width, Height);
    }

    public void Draw(LayoutRect place, DrawContext context)
    {
        if (!Showing)
            return;
        var letterbox = context.Letterbox;
        var box = letterbox.ToWindow(place);
        Raylib.DrawRectangleRounded(box, 0.18f, 8, Fill);
        var centre = new Vector2(box.X + box.Width / 2, box.Y + 52 * letterbox.Scale);
        float outer = 30 * letterbox.Scale, inner = 23 * letterbox.Scale;
        Raylib.DrawRing(centre, inner, outer, 0, 360, 48, Ring);
        var start = (int)(context.Time * StepsPerSecond) % StepsPerSecond * (360f / StepsPerSecond);
        Raylib.DrawRing(centre, inner, outer, start, start + 100, 24, Arc);

        var seconds = (int)Math.Max(0, context.Time - WaitingSince);
        var font = context.Fonts.At(letterbox.Pixels(18));
        var first = new Rectangle(box.X, box.Y + 92 * letterbox.Scale, box.Width, 24 * letterbox.Scale);
        TextPainter.DrawIn(font, "Waiting for the answer", first, 0.5f, Color.White);
        var second = first with { Y = first.Y + 26 * letterbox.Scale };
        TextPainter.DrawIn(font, string.Create(CultureInfo.InvariantCulture, $"{seconds} s"), second, 0.5f, Palette.Disabled);
    }

    /// <summary>When the card looks different next (the ring's step or the counter), or null when it does not show.</summary>
    public double? NextChangeAt(double now) =>
        Showing ? (Math.Floor(now * StepsPerSecond) + 1) / StepsPerSecond : null;
}
