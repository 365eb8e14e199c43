using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// raylib has no capsule mesh: this builds one inside the unit box for a given height-to-width ratio,
/// so the caps stay round once the renderer's size stretches the box to that ratio.
/// </summary>
internal static class CapsuleMesh
{
    public static unsafe Mesh Build(float aspect, int capRings = 8, int slices = 20)
    {
        aspect = Math.Max(1f, aspect);
        // Built at its true proportions (radius 0.5, height = aspect), then squeezed into the unit box;
        // normals get the inverse squeeze so lighting matches the stretched shape.
        var halfMiddle = (aspect - 1f) * 0.5f;
        var rings = 2 * (capRings + 1);
        var columns = slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();

        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            var upper = ring <= capRings;
            var phi = (upper ? ring : ring - 1) * MathF.PI / (2 * capRings);
            var centreY = upper ? halfMiddle : -halfMiddle;
            for (var column = 0; column < columns; column++)
            {
                var theta = column * 2 * MathF.PI / slices;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var position = (normal * 0.5f) + new Vector3(0, centreY, 0);
                var squeezedNormal = Vector3.Normalize(new Vector3(normal.X, normal.Y * aspect, normal.Z));
                mesh.Vertices[(v * 3) + 0] = position.X;
                mesh.Vertices[(v * 3) + 1] = position.Y / aspect;
                mesh.Vertices[(v * 3) + 2] = position.Z;
                mesh.Normals[(v * 3) + 0] = squeezedNormal.X;
                mesh.Normals[(v * 3) + 1] = squeezedNormal.Y;
                mesh.Normals[(v * 3) + 2] = squeezedNormal.Z;
                mesh.TexCoords[(v * 2) + 0] = column / (float)slices;
                mesh.TexCoords[(v * 2) + 1] = ring / (float)(rings - 1);
                v++;
            }
        }

        var i = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var column = 0; column < slices; column++)
            {
                var a = (ushort)((ring * columns) + column);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + columns);
                var d = (ushort)(c + 1);
                // Counter-clockwise seen from outside: up-right, up-left, down-left; up-right, down-left, down-right.
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = b;
                mesh.Indices[i++] = d;
                mesh.Indices[i++] = a;
                mesh.Indices[i++] = d;
                mesh.Indices[i++] = c;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
