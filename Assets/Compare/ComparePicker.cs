using Easel.Assets.FindModels;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.Compare;

/// <summary>
/// The list compare shows over its places to choose a place's model: the numbered screens, then
/// "Your models", a page of choices at a time. Scene data lays it out under this component's object,
/// a pop-up shown while the list is open.
/// </summary>
public sealed class ComparePicker : Behaviour
{
    public CompareModels compare = null!;
    public Label heading = null!;
    public Button[] choices = [];
    public Button previousPage = null!;
    public Button nextPage = null!;

    private List<(string Label, string Pick)> entries = [];
    private int place;
    private int page;

    /// <summary>Shows the choices for place <paramref name="forPlace"/> on the page last shown.</summary>
    public void Open(int forPlace)
    {
        place = forPlace;
        entries =
        [
            .. ModelCatalogue.Entries.Select(entry => ($"{entry.Number} · {entry.Model}", entry.Scene)),
            .. YourModels.Read(World).Select(id => ("★ " + id, id)),
        ];
        Object.SetActive(true);
        ShowPage(page);
    }

    public void Close() => Object.SetActive(false);

    public void TurnPage(int by) => ShowPage(page + by);

    public void Choose(int row)
    {
        var at = page * choices.Length + row;
        if (at >= entries.Count)
            return;
        Close();
        compare.Pick(place, entries[at].Pick);
    }

    public void ChooseNone()
    {
        Close();
        compare.Pick(place, null);
    }

    private void ShowPage(int wanted)
    {
        var pages = Math.Max(1, (entries.Count + choices.Length - 1) / choices.Length);
        page = Math.Clamp(wanted, 0, pages - 1);
        heading.Text = $"Model for place {place + 1} (page {page + 1} of {pages})";
        for (var row = 0; row < choices.Length; row++)
        {
            var at = page * choices.Length + row;
            // An unused row keeps no name, so that nothing finds an old page's model in it.
            choices[row].Text = at < entries.Count ? entries[at].Label : "";
            choices[row].Object.SetActive(at < entries.Count);
        }
        previousPage.Interactable = page > 0;
        nextPage.Interactable = page < pages - 1;
    }
}
