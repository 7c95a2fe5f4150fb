using System.Runtime.ExceptionServices;

namespace Blockway.Raylib;

/// <summary>
/// Start-up work on a thread of its own rather than the pool's: an engine the work makes current
/// there goes away with the thread, instead of staying current for whatever the pool runs there next.
/// </summary>
public sealed class OwnThread<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _error;

    public OwnThread(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _thread = new Thread(() =>
        {
            try
            {
                _result = work();
            }
            catch (Exception ex)
            {
                _error = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            IsBackground = true,
            Name = "Blockway " + name,
        };
        _thread.Start();
    }

    /// <summary>Waits for the work: its result, or what it threw (again at every call).</summary>
    public T Join()
    {
        _thread.Join();
        _error?.Throw();
        return _result!;
    }
}
