namespace Pulp.Engine.Raylib;

/// <summary>
/// glFlush and glFinish from the platform's OpenGL library. A software rasteriser starts its threads on what
/// is flushed while the main thread goes on recording the rest of the frame; a GPU driver just
/// submits sooner. Where the library or entry point is missing, a flush does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Resolve("glFlush");
    private static readonly delegate* unmanaged<void> FinishEntry = Resolve("glFinish");

    public static void Now()
    {
        if (Entry != null)
        {
            Entry();
        }
    }

    /// <summary>glFinish: returns once everything recorded is drawn, so a present after it only shows the image.</summary>
    public static void Finish()
    {
        if (FinishEntry != null)
        {
            FinishEntry();
        }
    }

    private static delegate* unmanaged<void> Resolve(string entry) => (delegate* unmanaged<void>)GlLibrary.Resolve(entry);
}
