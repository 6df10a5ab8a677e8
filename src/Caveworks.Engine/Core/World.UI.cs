namespace Caveworks.Engine;

public sealed partial class World
{
    private UiSystem? ui;

    /// <summary>Screen-space UI: canvases, layout, pointer events, the draw list the backend paints. Created on first use.</summary>
    public UiSystem UI => ui ??= new UiSystem(this);

    /// <summary>A pointer handler threw: counted and logged like a hook exception (rethrown when tests ask).</summary>
    internal void ReportUiException(Component handler, string what, Exception e)
    {
        HookExceptionCount++;
        if (ThrowOnHookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        Log.Error($"{what} of {handler}: {e}");
    }
}
