using Coaster.Runtime.Rendering;

namespace Coaster.Game.Content.Shapes;

/// <summary>Small meshes built twice from one description: as seen near, and coarse for being seen from far.</summary>
public static class NearFar
{
    /// <summary>
    /// Runs <paramref name="shape"/> on a builder, then on a coarse one, and gives the first mesh the second as its
    /// far version, drawn from <paramref name="farFrom"/> metres on.
    /// </summary>
    public static Mesh Build(string name, float farFrom, Action<MeshBuilder> shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var near = new MeshBuilder();
        shape(near);
        var far = new MeshBuilder { Coarse = true };
        shape(far);
        return near.Build(name).WithFar(far.Build(name + "Far"), farFrom);
    }
}
