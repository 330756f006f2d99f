using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DigitRun.Engine;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { None, Trigger, Collision }
    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>A pair of collider ids, the lower first.</summary>
    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b) => a.Id < b.Id ? new(a.Id, b.Id) : new(b.Id, a.Id);
    }

    private struct ContactState
    {
        public Collider A, B;
        public ContactKind Kind;
        public int Stamp;
        /// <summary>The enter is queued but not yet delivered; a collider leaving now needs no exit.</summary>
        public bool EnterPending;
    }

    private readonly record struct ContactEvent(Collider A, Collider B, ContactKind Kind, Phase Phase, bool NotifyA, bool NotifyB);

    private readonly Dictionary<PairKey, ContactState> _contacts = new();
    private readonly List<PairKey> _stale = new();
    private readonly List<PairKey> _leaving = new();
    private readonly List<ContactEvent> _events = new();
    private int _stamp;
    private bool _dispatching;

    private static ContactKind KindOf(Collider a, Collider b)
    {
        if (a.Body is null && b.Body is null) { return ContactKind.None; }
        if (a.isTrigger || b.isTrigger) { return ContactKind.Trigger; }
        return IsDynamic(a.Body) || IsDynamic(b.Body) ? ContactKind.Collision : ContactKind.None;
    }

    /// <summary>Narrow phase over the candidates: queues enter for new contacts, stay for lasting trigger contacts
    /// and exit for contacts that ended (or changed kind).</summary>
    private void FindContacts()
    {
        _stamp++;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            if (a.Id > b.Id) { (a, b) = (b, a); }
            var kind = KindOf(a, b);
            if (kind == ContactKind.None || !OrientedBox.Overlaps(a.Box, b.Box, contactOffset)) { continue; }
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, PairKey.Of(a, b), out bool exists);
            if (exists)
            {
                if (state.Kind == kind)
                {
                    state.Stamp = _stamp;
                    if (kind == ContactKind.Trigger && !state.EnterPending) { _events.Add(new ContactEvent(a, b, kind, Phase.Stay, true, true)); }
                    continue;
                }
                if (!state.EnterPending) { _events.Add(new ContactEvent(a, b, state.Kind, Phase.Exit, true, true)); }
            }
            state = new ContactState { A = a, B = b, Kind = kind, Stamp = _stamp, EnterPending = true };
            _events.Add(new ContactEvent(a, b, kind, Phase.Enter, true, true));
        }

        _stale.Clear();
        foreach (var (key, state) in _contacts)
        {
            if (state.Stamp == _stamp) { continue; }
            if (!state.EnterPending) { _events.Add(new ContactEvent(state.A, state.B, state.Kind, Phase.Exit, true, true)); }
            _stale.Add(key);
        }
        for (int i = 0; i < _stale.Count; i++) { _contacts.Remove(_stale[i]); }
    }

    /// <summary>Ends every contact of a collider that leaves the world; only the other side hears the exit.</summary>
    private void EndContactsOf(Collider c)
    {
        if (_contacts.Count == 0) { return; }
        _leaving.Clear();
        foreach (var (key, state) in _contacts)
        {
            if (state.A != c && state.B != c) { continue; }
            if (!state.EnterPending)
            {
                _events.Add(new ContactEvent(state.A, state.B, state.Kind, Phase.Exit, state.A != c, state.B != c));
            }
            _leaving.Add(key);
        }
        for (int i = 0; i < _leaving.Count; i++) { _contacts.Remove(_leaving[i]); }
    }

    /// <summary>Delivers the queued events in order. Callbacks may disable, deactivate or destroy anything: events
    /// queued meanwhile (exits of colliders that left) are delivered in the same pass, enter and stay are dropped
    /// once either collider has left, and only live, enabled components are called.</summary>
    private void DispatchEvents()
    {
        if (_dispatching) { return; }
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Phase != Phase.Exit)
                {
                    if (!e.A.Registered || !e.B.Registered) { continue; }
                    if (e.Phase == Phase.Enter)
                    {
                        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, PairKey.Of(e.A, e.B));
                        if (Unsafe.IsNullRef(ref state)) { continue; }
                        state.EnterPending = false;
                    }
                }
                if (e.NotifyA) { Notify(e.A, e.B, e.Kind, e.Phase); }
                if (e.Phase != Phase.Exit && (!e.A.Registered || !e.B.Registered)) { continue; }
                if (e.NotifyB) { Notify(e.B, e.A, e.Kind, e.Phase); }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>Calls the hook on the collider's node and, when different, on its body's node.</summary>
    private static void Notify(Collider self, Collider other, ContactKind kind, Phase phase)
    {
        var node = self.NodeOrNull;
        if (node is null) { return; }
        CallHooks(node, other, kind, phase);
        var bodyNode = self.Body?.NodeOrNull;
        if (bodyNode is not null && bodyNode != node) { CallHooks(bodyNode, other, kind, phase); }
    }

    private static void CallHooks(Node node, Collider other, ContactKind kind, Phase phase)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Collider or Rigidbody || !c.isActiveAndEnabled) { continue; }
            try
            {
                if (kind == ContactKind.Trigger)
                {
                    if (phase == Phase.Enter) { c.OnTriggerEnter(other); }
                    else if (phase == Phase.Stay) { c.OnTriggerStay(other); }
                    else { c.OnTriggerExit(other); }
                }
                else if (phase == Phase.Enter) { c.OnCollisionEnter(other.CollisionInfo); }
                else if (phase == Phase.Exit) { c.OnCollisionExit(other.CollisionInfo); }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
