using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Saves what the window shows as a PNG. Raylib only encodes; the file is written here, so a
/// failure is one error line with its reason instead of Raylib's warnings and ours.
/// </summary>
internal static class Screenshot
{
    public static unsafe bool Save(string path, Log log)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        byte[] png;
        var image = RL.LoadImageFromScreen();
        try
        {
            var size = 0;
            var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = RL.ExportImageToMemory(image, fileType, &size);
            if (data is null || size <= 0)
            {
                log.Error($"The screenshot could not be encoded for {full}.");
                return false;
            }

            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
        }
        finally
        {
            RL.UnloadImage(image);
        }

        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot could not be written to {full}: {e.Message}");
            return false;
        }

        log.Info($"Screenshot written to {full}");
        return true;
    }
}
