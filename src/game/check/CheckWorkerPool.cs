using System.Diagnostics;
using System.Text.Json;

namespace Drillway.Check;

/// <summary>
/// One worker process of the check (see <see cref="CheckWorkers"/>): an order line in, an outcome line out.
/// Disposing closes its input, which ends it.
/// </summary>
internal sealed class CheckWorker : IDisposable
{
    private readonly Process _process;

    public CheckWorker(Process process) => _process = process;

    /// <summary>False once the process has stopped answering; it is not asked again.</summary>
    public bool Alive { get; private set; } = true;

    /// <summary>Plays one order; null when the worker ended instead of answering (its reason is on standard error).</summary>
    public TryOutcome? Play(TryOrder order)
    {
        _process.StandardInput.WriteLine(order.ToLine());
        _process.StandardInput.Flush();
        string? line = _process.StandardOutput.ReadLine();
        if (line is null)
        {
            Alive = false;
            return null;
        }
        return JsonSerializer.Deserialize<TryOutcome>(line, CheckWorkers.Json)!;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // Its end of the pipe is gone already: the process has ended or is ending.
        }
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }
        _process.Dispose();
    }
}

/// <summary>
/// Worker processes kept from one batch of tries to the next, so that several checks in one process
/// (a test assembly's, one level after another) pay each worker's start (compiling the game, its
/// first level) once. <see cref="CheckOptions.Workers"/> hands it to the check; disposing ends the workers.
/// </summary>
internal sealed class CheckWorkerPool : IDisposable
{
    private readonly Stack<CheckWorker> _idle = new();
    private bool _disposed;

    /// <summary>Workers started so far, over the pool's life.</summary>
    public int Started { get; private set; }

    /// <summary>An idle worker, or a new one when none is idle.</summary>
    public CheckWorker Rent()
    {
        lock (_idle)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_idle.TryPop(out CheckWorker? worker))
            {
                return worker;
            }
            Started++;
        }
        return new CheckWorker(CheckWorkers.StartWorker());
    }

    /// <summary>Takes back a worker after a batch: kept for the next when it still answers, else ended.</summary>
    public void Return(CheckWorker worker)
    {
        lock (_idle)
        {
            if (worker.Alive && !_disposed)
            {
                _idle.Push(worker);
                return;
            }
        }
        worker.Dispose();
    }

    public void Dispose()
    {
        CheckWorker[] idle;
        lock (_idle)
        {
            _disposed = true;
            idle = [.. _idle];
            _idle.Clear();
        }
        // Closed together: each ends as its input closes, so the waits overlap.
        Parallel.ForEach(idle, w => w.Dispose());
    }
}
