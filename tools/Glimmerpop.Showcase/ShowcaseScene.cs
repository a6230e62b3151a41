using Glimmerpop.Desktop;
using Glimmerpop.Platform;

namespace Glimmerpop.Showcase;

/// <summary>One scripted scene of the showcase; each lives in its own file under Scenes/.</summary>
public abstract class ShowcaseScene : IScriptedRun, IDisposable
{
    public abstract void Open(Engine engine);
    public virtual bool HoldsPointer => false;
    public virtual IReadOnlyList<string> PicturesDue() => [];
    public virtual bool Finished => false;
    public virtual string? Failure => null;
    public virtual void Dispose() { }
}
