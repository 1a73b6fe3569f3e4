using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Turns a posed skeleton into draw items: each visible slot's region as a quad at its bone's
/// transform (meshes as triangles), in draw order. Shared by the world component and the UI graphic.
/// </summary>
public static class SkeletonDrawing
{
    /// <summary>
    /// Appends one item per drawn slot; <paramref name="stamp"/> fills the ordering fields. With
    /// <paramref name="cull"/>, regions wholly beside the list's camera view are left out.
    /// </summary>
    public static int Emit(Skeleton skeleton, DrawList list, Matrix4x4 objectToWorld, Color tint, EngineObject? source,
        Action<DrawItem>? stamp = null, Texture? overrideTexture = null, IReadOnlyDictionary<Material, Material>? materialOverrides = null,
        bool cull = false)
    {
        int count = 0;
        var materials = new MaterialChoice(materialOverrides);
        Slot[] drawOrder = skeleton.AllSlots;
        for (int s = 0; s < drawOrder.Length; s++)
        {
            Slot slot = drawOrder[s];
            Color color = tint * skeleton.Color * slot.Color;
            switch (slot.Attachment)
            {
                case RegionAttachment region when color.A > 0f:
                {
                    Matrix4x4 world = RegionInSkeleton(region, slot.Bone) * objectToWorld;
                    if (cull && !list.Sees(world, region.LocalRect))
                    {
                        break;
                    }

                    DrawItem item = list.Add();
                    item.Kind = DrawItemKind.Quad;
                    item.LocalRect = region.LocalRect;
                    item.World = world;
                    Fill(item, region.Region, color * region.Color, overrideTexture, ref materials, source);
                    item.Uv = region.Region?.UvRect ?? new Mathematics.Rect(0f, 0f, 1f, 1f);
                    stamp?.Invoke(item);
                    count++;
                    break;
                }

                case MeshAttachment mesh when color.A > 0f && mesh.Triangles.Count > 0:
                {
                    DrawItem item = list.Add();
                    item.Kind = DrawItemKind.Mesh;
                    IReadOnlyList<Vector2> v = mesh.Vertices;
                    item.Vertices = new Vector3[v.Count];
                    for (int i = 0; i < v.Count; i++)
                    {
                        item.Vertices[i] = new Vector3(v[i], 0f);
                    }

                    item.Uvs = (Vector2[])mesh.Uvs.Clone();
                    item.Triangles = mesh.Triangles.ToArray();
                    item.VertexCount = v.Count;
                    item.IndexCount = item.Triangles.Length;
                    item.World = slot.Bone.WorldMatrix * objectToWorld;
                    Fill(item, mesh.Region, color * mesh.Color, overrideTexture, ref materials, source);
                    stamp?.Invoke(item);
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The region's placement followed by its bone's transform, in skeleton space. Both are flat
    /// 2D transforms, so this is their 2x2 product and origin, not a full matrix product.
    /// </summary>
    public static Matrix4x4 RegionInSkeleton(RegionAttachment region, Bone bone)
    {
        Matrix4x4 p = region.Placement;
        return new Matrix4x4(
            p.M11 * bone.A + p.M12 * bone.B, p.M11 * bone.C + p.M12 * bone.D, 0f, 0f,
            p.M21 * bone.A + p.M22 * bone.B, p.M21 * bone.C + p.M22 * bone.D, 0f, 0f,
            0f, 0f, 1f, 0f,
            p.M41 * bone.A + p.M42 * bone.B + bone.WorldX, p.M41 * bone.C + p.M42 * bone.D + bone.WorldY, 0f, 1f);
    }

    private static void Fill(DrawItem item, AtlasRegion? region, Color color, Texture? overrideTexture,
        ref MaterialChoice materials, EngineObject? source)
    {
        Material? material = materials.For(region?.Page.Material);
        item.Source = source;
        item.Material = material;
        item.Texture = overrideTexture ?? material?.MainTexture;
        item.Color = color;
    }

    /// <summary>
    /// The material each part is drawn with, its page's or the override for it. A skeleton's parts
    /// mostly share one page, so the last answer is kept for the parts after it.
    /// </summary>
    private struct MaterialChoice(IReadOnlyDictionary<Material, Material>? overrides)
    {
        private Material? asked;
        private Material? answer;

        public Material? For(Material? material)
        {
            if (material is null || overrides is null)
            {
                return material;
            }

            if (!ReferenceEquals(material, asked))
            {
                asked = material;
                answer = overrides.TryGetValue(material, out Material? replaced) ? replaced : material;
            }

            return answer;
        }
    }
}
