using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics.Rails;

public sealed class RailPiece : Component
{
}
