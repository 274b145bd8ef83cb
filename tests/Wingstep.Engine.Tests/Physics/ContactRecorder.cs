/*
 * Keeps the contacts and trigger entries its object is told of, in order of arrival and never
 * cleared, for tests to count.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

internal sealed class ContactRecorder : Component
{
    public List<Contact> Contacts { get; } = [];

    public List<Collider> Triggers { get; } = [];

    protected internal override void OnContactBegan(Contact contact) => Contacts.Add(contact);

    protected internal override void OnTriggerEntered(Collider other) => Triggers.Add(other);
}
