namespace Easel.Engine.Core;

// A component that takes typed text while it holds the input focus.
internal interface ITypingTarget
{
    void Append(string typed);

    void DeleteBack();
}
