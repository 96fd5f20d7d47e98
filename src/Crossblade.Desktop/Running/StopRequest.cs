using System.Runtime.InteropServices;

namespace Crossblade.Desktop.Running;

/// <summary>
/// Ctrl+C in the terminal, or a request to terminate, ends a run the way closing the window does:
/// the frame loop stops after the frame in progress, the summary is printed and the recording is
/// written. A second Ctrl+C quits at once.
/// </summary>
public sealed class StopRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private StopRequest()
    {
    }

    /// <summary>A request that nothing raises, for a run that only stops by itself.</summary>
    public static StopRequest None { get; } = new();

    public bool IsRequested => _requested;

    /// <summary>Starts listening for Ctrl+C and termination requests until disposed.</summary>
    public static StopRequest Listen()
    {
        var request = new StopRequest();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                request._registrations.Add(PosixSignalRegistration.Create(signal, request.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Where the signal cannot be caught it keeps its usual effect.
            }
        }
        return request;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
