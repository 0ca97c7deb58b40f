namespace Easel.Assets;

public sealed class pausescript : Behaviour
{
    private const string LINKS_MISSING = "Links missing on SumPause component. Please check the sumPauseButton object for missing references.";

    public delegate void PauseAction(bool paused);

    private static PauseAction? pauseListeners;

    // Subscriptions may come from any thread: each swaps in a new list, retried until no other change came in between.
    public static event PauseAction? pauseEvent
    {
        add => ReplaceListeners(value, static (list, listener) => (PauseAction?)Delegate.Combine(list, listener));
        remove => ReplaceListeners(value, static (list, listener) => (PauseAction?)Delegate.Remove(list, listener));
    }

    // Defaults written out: the scene fills these.
    [Stored] private bool useEvent = false;
    [Stored] private bool detectEscapeKey = true;
    [Stored] private Sprite? pausedSprite = null;
    [Stored] private Sprite? playingSprite = null;
    private ImageView? image;
    private static bool status;
    public static pausescript? instance;

    // Set when this one gave way to the registered component; it must not toggle in its last frame.
    private bool removing;

    public static bool Status
    {
        get => status;
        set => Change(value);
    }

    protected override void OnCreated() =>
        // The image view is a required companion: an object without one gets one.
        image = Object.Get<ImageView>() ?? Object.Add<ImageView>();

    protected override void OnSetUp()
    {
        if (!Exists(instance))
        {
            instance = this;
            return;
        }
        removing = true;
        Destroy(this);
    }

    protected override void OnFrame()
    {
        if (!removing && detectEscapeKey && World.Input.KeyWentDown(Key.Escape))
            TogglePause();
    }

    public void TogglePause() => Status = !status;

    // Before any component ever registered there is no world to log to or to scale: the value is only stored.
    private static void Change(bool value)
    {
        status = value;
        if (instance is not { } registered)
            return;
        registered.Object.World.Log.Info("Pause status set to " + (status ? "True" : "False"));
        OnChange();
        if (CheckLinks())
            registered.image!.Sprite = status ? registered.pausedSprite : registered.playingSprite;
        else
            registered.Object.World.Log.Error(LINKS_MISSING);
        if (registered.useEvent && Volatile.Read(ref pauseListeners) is { } listeners)
            listeners(status);
    }

    // The registered component's world, even when its object is gone: a scene change keeps the world.
    private static void OnChange()
    {
        var world = instance!.Object.World;
        world.Clock.TimeScale = status ? 0 : 1;
        world.Status.Paused = status;
    }

    private static bool CheckLinks() =>
        instance is { } registered && Exists(registered.image) && Exists(registered.playingSprite) && Exists(registered.pausedSprite);

    private static void ReplaceListeners(PauseAction? listener, Func<PauseAction?, PauseAction?, PauseAction?> change)
    {
        var seen = Volatile.Read(ref pauseListeners);
        while (true)
        {
            var found = Interlocked.CompareExchange(ref pauseListeners, change(seen, listener), seen);
            if (ReferenceEquals(found, seen))
                return;
            seen = found;
        }
    }
}
