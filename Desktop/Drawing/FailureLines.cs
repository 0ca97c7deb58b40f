using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>
/// What stays of a failed try once its notice has gone: in each picture area whose last exchange
/// failed (<see cref="FrameStatus.FailedTries"/>), a quiet band along the bottom with the line and
/// its hint wrapped inside the area and, where the hint sends a person to a setting, a small button
/// that opens the services page.
/// </summary>
internal sealed class FailureLines
{
    private const string ButtonText = "Open Services";

    private const string Lead = "The last try failed: ";
    // Lines come from outside (an error text); more than this would not fit any area.
    private const int MostCharacters = 400;
    private const float Padding = 8;
    // At most this share of the area's height, so that the picture above stays in view.
    private const float MostShare = 0.6f;
    private static readonly Color Fill = new(242, 241, 237, 235);
    private static readonly Color LineInk = new(168, 52, 52, 255);
    private static readonly Color HintInk = new(90, 90, 98, 255);

    // Laid out again only when the failures, the areas or the window change.
    private readonly List<Band> bands = [];
    private int laidOutFor;

    /// <summary>Draws a band in every failed area; returns the bands, in reference units, for other marks to keep clear of.</summary>
    public List<LayoutRect> Draw(FrameStatus status, DrawContext context)
    {
        if (status.FailedTries.Count == 0 && bands.Count == 0)
            return [];
        var key = new HashCode();
        key.Add(context.Letterbox);
        foreach (var tried in status.FailedTries)
        {
            key.Add(tried.Area.Object.ScreenRect);
            key.Add(tried.Problem);
        }
        if (key.ToHashCode() != laidOutFor)
        {
            bands.Clear();
            foreach (var tried in status.FailedTries)
                bands.Add(LayOut(tried.Area.Object.ScreenRect, tried.Problem, context));
            laidOutFor = key.ToHashCode();
        }
        foreach (var band in bands)
            Paint(band, context);
        return [.. bands.Select(band => band.Rect)];
    }

    /// <summary>True when <paramref name="point"/> (reference units) is on a drawn button: the services page opens.</summary>
    public bool TakesPress(World world, Vector2 point)
    {
        if (!bands.Any(band => band.Button is { } button && button.Contains(point)))
            return false;
        return world.Ask(HostRequest.OpenSettings);
    }

    private static Band LayOut(LayoutRect area, Problem problem, DrawContext context)
    {
        var letterbox = context.Letterbox;
        var size = Math.Clamp(area.Width / 28, 12, 17);
        // Even pixel sizes only, so that areas of many sizes add few fonts.
        var fontPixels = Math.Max(2, letterbox.Pixels(size) & ~1);
        var font = context.Fonts.At(fontPixels);
        var lineHeight = TextPainter.Measure(font, "Ag").Y / letterbox.Scale;
        var textWidth = (area.Width - 2 * Padding) * letterbox.Scale;
        var withButton = problem.PointsToSettings;
        var buttonHeight = size * 1.9f;
        var buttonRow = withButton ? Padding / 2 + buttonHeight : 0;

        var said = Lead + problem.Said;
        var rows = TextWrap.Lines(font, Capped(said), textWidth).Select(text => (Text: text, Ink: LineInk)).ToList();
        if (problem.Hint is { } hint)
            rows.AddRange(TextWrap.Lines(font, Capped(hint), textWidth).Select(text => (Text: text, Ink: HintInk)));
        var most = Math.Max(1, (int)((area.Height * MostShare - 2 * Padding - buttonRow) / lineHeight));
        if (rows.Count > most)
        {
            rows.RemoveRange(most, rows.Count - most);
            rows[^1] = (rows[^1].Text + "…", rows[^1].Ink);
        }

        var height = 2 * Padding + rows.Count * lineHeight + buttonRow;
        var band = new LayoutRect(area.X, area.Bottom - height, area.Width, height);
        LayoutRect? button = withButton
            ? new LayoutRect(band.X + Padding, band.Bottom - Padding - buttonHeight, TextPainter.Measure(font, ButtonText).X / letterbox.Scale + 2 * 12, buttonHeight)
            : null;
        return new Band(band, rows, lineHeight, fontPixels, button);
    }

    private static void Paint(Band band, DrawContext context)
    {
        var letterbox = context.Letterbox;
        var font = context.Fonts.At(band.FontPixels);
        Raylib.DrawRectangleRec(letterbox.ToWindow(band.Rect), Fill);
        var y = band.Rect.Y + Padding;
        foreach (var (text, ink) in band.Rows)
        {
            TextPainter.Draw(font, text, letterbox.ToWindow(new Vector2(band.Rect.X + Padding, y)), ink);
            y += band.LineHeight;
        }
        if (band.Button is not { } button)
            return;
        var under = context.Pointer is { } pointer && button.Contains(pointer);
        var box = letterbox.ToWindow(button);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, under ? Palette.AccentHover : Palette.Accent);
        TextPainter.DrawIn(font, ButtonText, box, 0.5f, Color.White);
    }

    private static string Capped(string text) => text.Length <= MostCharacters ? text : text[..MostCharacters] + "…";

    private sealed record Band(LayoutRect Rect, List<(string Text, Color Ink)> Rows, float LineHeight, int FontPixels, LayoutRect? Button);
}
