using CityMissions.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace CityMissions.Engine.Physics;

/// <summary>
/// Trigger and contact events held while the library steps (its world is locked inside its
/// callbacks) and handed to the scripts of both parties afterwards.
/// </summary>
internal sealed class PhysicsEvents
{
    private enum EventKind : byte { Enter, Leave, Contact }

    private readonly struct PendingEvent
    {
        public PendingEvent(EventKind kind, ColliderSlot a, ColliderSlot b)
        {
            // The carrying objects are taken now: a collider may move to another body before delivery.
            Kind = kind; A = a.Collider; B = b.Collider; AHost = a.Host?.Object; BHost = b.Host?.Object;
        }

        public readonly EventKind Kind;
        public readonly Collider A, B;
        public readonly SceneObject? AHost, BHost;
    }

    private readonly List<PendingEvent> _events = new(64);
    private bool _delivering;

    /// <summary>Room for a burst of events, one per collider, made at a scene's load.</summary>
    public void Reserve(int colliders) => _events.EnsureCapacity(colliders);

    public void Entered(ColliderSlot a, ColliderSlot b) => _events.Add(new PendingEvent(EventKind.Enter, a, b));

    public void Left(ColliderSlot a, ColliderSlot b) => _events.Add(new PendingEvent(EventKind.Leave, a, b));

    public bool OnBegin(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not ColliderSlot a || fb.Tag is not ColliderSlot b) return true;
        var kind = fa.IsSensor || fb.IsSensor ? EventKind.Enter : EventKind.Contact;
        _events.Add(new PendingEvent(kind, a, b));
        return true;
    }

    public void OnEnd(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (!(fa.IsSensor || fb.IsSensor)) return;
        if (fa.Tag is not ColliderSlot a || fb.Tag is not ColliderSlot b) return;
        _events.Add(new PendingEvent(EventKind.Leave, a, b));
    }

    /// <summary>Hands the buffered events to the scripts; events raised meanwhile are handed on in the same pass.</summary>
    public void Deliver()
    {
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            // A step never both begins and ends the same pair, so its leaves can go first: a body that
            // jumps from one volume into another leaves the old one before it enters the new one.
            int n = _events.Count;
            for (int i = 0; i < n; i++) if (_events[i].Kind == EventKind.Leave) SendBoth(_events[i]);
            for (int i = 0; i < n; i++) if (_events[i].Kind != EventKind.Leave) SendBoth(_events[i]);
            for (int i = n; i < _events.Count; i++) SendBoth(_events[i]); // raised by the scripts meanwhile
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    private static void SendBoth(in PendingEvent e)
    {
        Send(e.Kind, e.A, e.B, e.AHost);
        Send(e.Kind, e.B, e.A, e.BHost);
    }

    private static void Send(EventKind kind, Collider own, Collider other, SceneObject? host)
    {
        var obj = own.Object;
        SendTo(obj, kind, own, other);
        if (host != null && host != obj) SendTo(host, kind, own, other);
    }

    private static void SendTo(SceneObject obj, EventKind kind, Collider own, Collider other)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script s || !s.IsLive) continue;
            switch (kind)
            {
                case EventKind.Enter: s.OnTriggerEntered(new TriggerEvent(own, other)); break;
                case EventKind.Leave: s.OnTriggerLeft(new TriggerEvent(own, other)); break;
                default: s.OnContactStarted(new ContactEvent(own, other)); break;
            }
        }
    }
}
