using Easel.Engine.Ui;

namespace Easel.Engine.Status;

/// <summary>
/// One exchange that a live component of the loaded screen waits for: a sent request of one of its
/// step sequences, or a handle from <see cref="Behaviour"/>'s <c>StartWaiting</c>. The exchange
/// object stays the same while it waits, so a host can tell how long each has waited.
/// </summary>
public readonly record struct WaitingExchange(object Exchange, Behaviour Owner)
{
    /// <summary>The picture area the exchange fills (see <see cref="PictureAreas.Of"/>), as <see cref="FrameStatus"/> publishes it; null where there is none.</summary>
    public RawImageView? Area { get; init; }
}
