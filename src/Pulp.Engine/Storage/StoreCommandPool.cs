using System.Collections.Concurrent;

namespace Pulp.Engine;

/// <summary>
/// A command's round trip: rented on the main thread, handed back by the writer's thread once
/// it ran (or was dropped), completed on the main thread in <see cref="Pump"/> and, if pooled,
/// spared for the next <see cref="Rent"/>. Only the hand-back crosses threads.
/// </summary>
internal sealed class StoreCommandPool
{
    // A round's end writes about ten commands at once (bests, experience, the round, achievements).
    internal const int SpareCommands = 32;

    private readonly ConcurrentQueue<StoreCommand> _completed = new();
    private readonly Stack<StoreCommand> _spare = new(SpareCommands);
    private readonly Log _log;

    internal StoreCommandPool(Log log)
    {
        _log = log;
        for (var i = 0; i < SpareCommands; i++)
        {
            _spare.Push(new StoreCommand());
        }
    }

    /// <summary>Main thread: a spare command (a new one once the pool is empty), begun on <paramref name="sql"/>.</summary>
    internal StoreCommand Rent(string sql, Action<StoreCommand>? completed, Action<bool>? reported)
    {
        var command = _spare.Count > 0 ? _spare.Pop() : new StoreCommand();
        command.Begin(sql, completed, reported);
        return command;
    }

    /// <summary>Writer's thread: the command is done with; its completion runs in the next <see cref="Pump"/>.</summary>
    internal void Finished(StoreCommand command) => _completed.Enqueue(command);

    /// <summary>Main thread: hands finished commands to their completion callbacks, in order.</summary>
    internal void Pump(bool rethrow)
    {
        while (_completed.TryDequeue(out var command))
        {
            try
            {
                if (rethrow)
                {
                    Complete(command);
                    continue;
                }

                try
                {
                    Complete(command);
                }
                catch (Exception e)
                {
                    // A faulty completion must not stop the frame, nor the completions after it.
                    _log.Error($"The completion of a store command failed ({command.Sql}): {e}");
                }
            }
            finally
            {
                if (command.Pooled)
                {
                    command.Recycle();
                    _spare.Push(command);
                }
            }
        }
    }

    private static void Complete(StoreCommand command)
    {
        command.Completed?.Invoke(command);
        command.Reported?.Invoke(command.Succeeded);
    }
}
