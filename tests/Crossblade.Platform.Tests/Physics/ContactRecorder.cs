using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Physics;

/// <summary>Keeps every contact and trigger report its node receives.</summary>
public sealed class ContactRecorder : Component, IContactBeginHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<ContactReport> Contacts { get; } = new();

    public List<Collider> Entered { get; } = new();

    public List<Collider> Exited { get; } = new();

    /// <summary>Runs inside each contact report, after it has been kept.</summary>
    public Action<ContactReport>? DuringContact { get; set; }

    /// <summary>A shared log of "node: other" lines, in delivery order, across recorders.</summary>
    public List<string>? Log { get; set; }

    public void OnContactBegin(ContactReport report)
    {
        Contacts.Add(report);
        Log?.Add($"{Node.Name}: {report.OtherNode.Name}");
        DuringContact?.Invoke(report);
    }

    public void OnTriggerEnter(Collider other) => Entered.Add(other);

    public void OnTriggerExit(Collider other) => Exited.Add(other);
}
