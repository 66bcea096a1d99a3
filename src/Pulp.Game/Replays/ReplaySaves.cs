using System.Collections.Concurrent;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>How a save of a replay went: the file written, or why none was; or why a replay could not be played.</summary>
public readonly record struct SaveOutcome(string? Path, string? Problem, bool NotPlayable = false);

/// <summary>
/// Saves replays for the player to keep or share, into <see cref="ExportFolder"/>'s folder, off the
/// frame: the file is written on a worker and the outcome comes back to the main thread for the
/// card that shows it. One per world.
/// </summary>
public sealed class ReplaySaves
{
    private readonly World _world;
    private readonly ConcurrentQueue<SaveOutcome> _done = new();

    private ReplaySaves(World world) => _world = world;

    /// <summary>The machine the folder rules read; the program sets the Windows known folder on it.</summary>
    public ExportEnvironment Environment { get; set; } = ExportEnvironment.Current();

    /// <summary>The last save started, for whoever must wait for it (a test, the exit).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public static ReplaySaves Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ReplaySaves(w));
    }

    /// <summary>The folder a save goes to now, or null when there is none (no home and no save file).</summary>
    public string? Folder => ExportFolder.For(Environment, DataFolderOfStore());

    /// <summary>Starts saving a copy of <paramref name="file"/>; its outcome comes to <see cref="TryTake"/>.</summary>
    public void Save(GameModes mode, int score, DateTime endedUtc, ReadOnlySpan<byte> file)
    {
        var bytes = file.ToArray();
        var stem = ReplayExport.Stem(mode, score, endedUtc.ToLocalTime());
        var folder = Folder;
        var log = _world.Log;
        var before = Pending;
        Pending = Task.Run(async () =>
        {
            // One at a time, so two quick saves of the same round take -2 in order.
            await before.ConfigureAwait(false);
            _done.Enqueue(Write(folder, stem, bytes, log));
        });
    }

    /// <summary>Tells the player a save could not even start (no replay was kept of the round).</summary>
    public void Refuse(string problem)
    {
        _world.Log.Warning($"The replay was not saved: {problem}.");
        _done.Enqueue(new SaveOutcome(null, problem));
    }

    /// <summary>Tells the player a replay they asked to watch cannot be played (not had, or made by another version).</summary>
    public void CannotPlay(string problem)
    {
        _world.Log.Warning($"The replay cannot be played: {problem}.");
        _done.Enqueue(new SaveOutcome(null, problem, NotPlayable: true));
    }

    /// <summary>Replays written this run, counted as their outcomes are taken (main thread).</summary>
    public int Saved { get; private set; }

    /// <summary>An outcome that came back since the last call (main thread).</summary>
    public bool TryTake(out SaveOutcome outcome)
    {
        if (!_done.TryDequeue(out outcome))
        {
            return false;
        }

        Saved += outcome.Path is null ? 0 : 1;
        return true;
    }

    private static SaveOutcome Write(string? folder, string stem, byte[] bytes, Log log)
    {
        if (folder is null)
        {
            log.Warning("The replay was not saved: there is no downloads, documents or data folder.");
            return new SaveOutcome(null, "no folder to save into");
        }

        try
        {
            var path = ReplayExport.Write(folder, stem, bytes);
            log.Info($"Replay saved to {path}");
            return new SaveOutcome(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay could not be saved in {folder}: {e.Message}");
            return new SaveOutcome(null, e.Message);
        }
    }

    private string? DataFolderOfStore() =>
        _world.Store.FilePath is { } file ? Path.GetDirectoryName(file) : null;
}
