using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics.Rails;

public sealed class RailTrain : Behaviour
{
    internal bool IsCarOnRails(Rigidbody rb) { _ = rb; return false; }
    internal bool TryGetRailVelocity(Rigidbody rb, out Vector3 v) { _ = rb; v = default; return false; }
    internal bool TryGetRailAngularVelocity(Rigidbody rb, out Vector3 v) { _ = rb; v = default; return false; }
    internal bool TrySetRailVelocity(Rigidbody rb, Vector3 v) { _ = rb; _ = v; return false; }
    internal bool TryAddRailForce(Rigidbody rb, Vector3 f, ForceMode m) { _ = rb; _ = f; _ = m; return false; }
    internal void ForgetBody(Rigidbody rb) { _ = rb; }
    internal void OnBodyCreated(Rigidbody rb) { _ = rb; }
    internal void OnCarTeleported(Rigidbody rb) { _ = rb; }
}
