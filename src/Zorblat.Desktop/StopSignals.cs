using System.Runtime.InteropServices;

namespace Zorblat.Desktop;

/// <summary>Turns Ctrl+C and a termination request into a clean stop (the store is saved, the log says so).</summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    public StopSignals(Action stop)
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];

        void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            stop();
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
