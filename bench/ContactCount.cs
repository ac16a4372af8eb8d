using Engine;

namespace Bench;

/// <summary>Counts the trigger contacts of a bench collider.</summary>
internal sealed class ContactCount : Component
{
    public int Contacts;

    protected override void OnTriggerContact(Collider other) => Contacts++;
}
