namespace Timberline.Engine.Dynamics;

/// <summary>The stages of a physics step, in order, as <see cref="PhysicsWorld.PhaseTicks"/> counts them.</summary>
internal enum StepPhase
{
    ReadPoses, SyncShapes, Forces, BroadPhase, Contacts, PrepareJoints, Solve, Warm, Integrate, WritePoses, Sleep, Report,
}
