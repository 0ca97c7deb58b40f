namespace Easel.Assets;

public sealed class timer : Behaviour
{
    // Stored, so that a scene file may set them; the first frame overwrites whatever it gives.
    [Stored] private float minutes;
    [Stored] private float seconds;
    [Stored] private float miliseconds;
    private float intTime;
    public Label? label;

    protected override void OnFrame()
    {
        intTime += World.Clock.DeltaSeconds;
        minutes = intTime / 60;
        seconds = intTime % 60;
        miliseconds = intTime * 1000 % 1000;
        if (Exists(label))
            label.Text = "Time= " + (int)minutes + ":" + (int)seconds;
    }
}
