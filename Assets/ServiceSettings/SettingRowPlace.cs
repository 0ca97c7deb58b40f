namespace Easel.Assets.ServiceSettings;

// One row of the Services page as the scene lays it out: a caption, a field that spans the row,
// Clear, for a key, which the field then stops short of, and under them the line that says where the value comes from.
internal sealed class SettingRowPlace
{
    // Between a key's field and its Clear button.
    private const float ClearGap = 10;

    private readonly LayoutRect fieldRect;
    private readonly LayoutRect? fieldWide;

    public SettingRowPlace(Label caption, TextField field, Button clear, Label source)
    {
        (Caption, Field, Clear, Source) = (caption, field, clear, source);
        (fieldRect, fieldWide) = (field.Object.Rect, field.Object.WideRect);
    }

    public Label Caption { get; }

    public TextField Field { get; }

    public Button Clear { get; }

    public Label Source { get; }

    public void Show(bool shown, bool withClear)
    {
        Caption.Object.SetActive(shown);
        Field.Object.SetActive(shown);
        Source.Object.SetActive(shown);
        Clear.Object.SetActive(shown && withClear);
        Field.Object.Rect = withClear ? ShortOf(fieldRect, Clear.Object.Rect) : fieldRect;
        Field.Object.WideRect = withClear && fieldWide is { } wide && Clear.Object.WideRect is { } clearWide ? ShortOf(wide, clearWide) : fieldWide;
    }

    private static LayoutRect ShortOf(LayoutRect field, LayoutRect clear) => field with { Width = clear.X - ClearGap - field.X };
}
