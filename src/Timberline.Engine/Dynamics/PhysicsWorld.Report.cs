// The report stage of a step: new trigger overlaps found, then every new trigger overlap and contact delivered to the
// hooks of the objects involved.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    private struct PairEvent
    {
        public Collider A, B;
        public Vector3 Point, Normal, RelVel;
        public bool Trigger;
    }

    private readonly List<PairEvent> events = new();
    private HashSet<long> triggerPairs = new(), prevTriggerPairs = new();
    private readonly List<Collider> stepCandidates = new();

    private void FindTriggers()
    {
        (prevTriggerPairs, triggerPairs) = (triggerPairs, prevTriggerPairs);
        triggerPairs.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger || t.kind == ShapeKind.Terrain) continue;
            SyncCollider(t);
            stepCandidates.Clear();
            CollectCandidates(t.bounds.Min, t.bounds.Max, stepCandidates);
            foreach (var o in stepCandidates)
            {
                if (o == t || o.kind == ShapeKind.Terrain) continue;
                bool moving = t.body != null || o.body != null || o.MovesWithoutBody || t.MovesWithoutBody;
                if (!moving || (t.body != null && t.body == o.body) || t.owner == o.owner) continue;
                SyncCollider(o);
                if (!Overlap(t.bounds, o.bounds, 0f)) continue;
                long key = Key(t, o);
                if (triggerPairs.Contains(key)) continue;
                int k = Narrow.Collide(t, o, 0f, cbuf);
                bool touching = false;
                for (int c = 0; c < k; c++) if (cbuf[c].Depth >= 0f) { touching = true; break; }
                if (!touching) continue;
                triggerPairs.Add(key);
                if (!prevTriggerPairs.Contains(key)) events.Add(new PairEvent { A = t, B = o, Trigger = true });
            }
        }
        stepCandidates.Clear();
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        // Hooks may enable or disable colliders; a collider gone by then gets no report.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.A.owner == null || e.B.owner == null) continue;
            if (e.Trigger)
            {
                DeliverTrigger(e.A, e.B);
                DeliverTrigger(e.B, e.A);
            }
            else
            {
                RigidBody? bodyA = e.A.body, bodyB = e.B.body;
                DeliverCollision(e.A, e.B, bodyB, e.Point, e.Normal, e.RelVel);
                DeliverCollision(e.B, e.A, bodyA, e.Point, -e.Normal, -e.RelVel);
            }
        }
        events.Clear();
    }

    private void DeliverTrigger(Collider own, Collider other)
    {
        var obj = own.owner!;
        var bodyObj = own.body?.owner;
        runtime.DispatchTrigger(obj, other);
        if (bodyObj != null && bodyObj != obj) runtime.DispatchTrigger(bodyObj, other);
    }

    // A report is made only when the collider's object or its body's object has a collision hook to give it to, so
    // contacts that nobody listens for cost no allocation.
    private void DeliverCollision(Collider own, Collider other, RigidBody? otherBody, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        var obj = own.owner!;
        var bodyObj = own.body?.owner;
        Collision? report = null;
        if (HearsCollisions(obj))
        {
            report = new Collision { Own = own, Other = other, OtherBody = otherBody, Point = point, Normal = normal, RelativeVelocity = relVel };
            runtime.DispatchCollision(obj, report);
        }
        if (bodyObj != null && bodyObj != obj && HearsCollisions(bodyObj))
        {
            report ??= new Collision { Own = own, Other = other, OtherBody = otherBody, Point = point, Normal = normal, RelativeVelocity = relVel };
            runtime.DispatchCollision(bodyObj, report);
        }
    }

    // The same test as the runtime's collision dispatch: an effectively active behaviour that overrides the hook.
    private static bool HearsCollisions(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { effectivelyActive: true } b && (b.hookInfo ??= HookInfo.For(b.GetType())).Collided) return true;
        return false;
    }
}
