namespace Easel.Engine.Core;

// A component drawn in its object's rect that a tap may land on.
internal interface ITapTarget
{
    // Whether a tap is consumed here rather than by what lies below.
    bool TakesTaps { get; }

    void OnTapped();
}
