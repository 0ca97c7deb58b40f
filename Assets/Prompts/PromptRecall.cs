namespace Easel.Assets.Prompts;

/// <summary>
/// Up and Down in a screen's prompt field walk through the prompts generated before, newest first;
/// Down past the newest gives back what was being typed. The Generate button calls
/// <see cref="Remember"/>. A prompt handed over for this scene fills the field when it loads.
/// </summary>
public sealed class PromptRecall : Behaviour
{
    public TextField field = null!;

    // -1 while the person's own text is in the field.
    private int position = -1;
    private string draft = "";

    protected override void OnCreated()
    {
        if (World.Scenes.Current is { } scene && PromptHistory.Of(World).TakeHandOff(scene) is { } prompt)
            field.Text = prompt;
    }

    protected override void OnFrame()
    {
        if (!Exists(field) || !field.IsFocused)
            return;
        foreach (var key in World.Input.KeysDown)
        {
            if (key == Key.Up)
                Older();
            else if (key == Key.Down)
                Newer();
        }
    }

    public void Remember()
    {
        PromptHistory.Of(World).Remember(field.Text);
        position = -1;
    }

    private void Older()
    {
        var prompts = PromptHistory.Of(World).Prompts;
        if (position + 1 >= prompts.Count)
            return;
        if (position == -1)
            draft = field.Text;
        position++;
        field.Text = prompts[position];
    }

    private void Newer()
    {
        if (position == -1)
            return;
        position--;
        field.Text = position == -1 ? draft : PromptHistory.Of(World).Prompts[position];
    }
}
