/*
 * Checks the property store of Material and the name and id lookup of Shader. Values are written
 * through typed setters and read back by name, and a material copies its queue, cull and blend
 * settings from the shader it is built on.
 */
using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void PropertiesKeepTheirKindsAndOverwriteInPlace()
    {
        var m = new Material(Shader.Declare("material_test", 2450, CullMode.Off, BlendMode.Alpha, "StandardForward"));
        m.SetFloat("_Speed", 2.5f);
        m.SetInt("_Steps", 7);
        m.SetColor("_Tint", new Vector4(1, 0.5f, 0, 1));
        m.SetMatrix("_M", Matrix4x4.CreateTranslation(1, 2, 3));
        m.SetTexture("_MainTex", RenderTargetIdentifier.FromName("LayerRT"));
        // Writes a name that already has a value: six writes over five names must leave a count of
        // 5.
        m.SetFloat("_Speed", 3f);

        Assert.Equal(3f, m.GetFloat("_Speed"));
        Assert.Equal(7, m.GetInt("_Steps"));
        // A colour is stored as a vector, so GetVector reads back what SetColor wrote.
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), m.GetVector("_Tint"));
        Assert.Equal(new Vector3(1, 2, 3), m.GetMatrix("_M").Translation);
        Assert.Equal("LayerRT", m.GetTexture("_MainTex").ToString());
        Assert.Equal(5, m.Properties.Count);
        Assert.Equal(-1f, m.GetFloat("_Missing", -1f));
        // Runs after the read with a fallback, showing that the read did not add the property.
        Assert.False(m.HasProperty("_Missing"));
        // A new material starts from its shader's queue and state.
        Assert.Equal(2450, m.RenderQueue);
        Assert.Equal(CullMode.Off, m.Cull);
        Assert.Equal(BlendMode.Alpha, m.Blend);
    }

    [Fact]
    public void UpdatingAnExistingPropertyAllocatesNothing()
    {
        var m = new Material("material_alloc");
        int id = Shader.PropertyToID("_Value");
        // Both properties must exist before measuring, because a first write may grow the store.
        m.SetFloat(id, 0f);
        m.SetVector("_V", Vector4.One);
        // The count is per thread, so tests running in parallel on other threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            m.SetFloat(id, i);
            // Goes through the string overload, so the name lookup must not allocate either.
            m.SetVector("_V", new Vector4(i));
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void UndeclaredShadersHaveOneDefaultPassAndPropertyIdsAreStable()
    {
        // Find returns a usable shader for an unknown name rather than null, which lets materials
        // be made from a bare name.
        Shader s = Shader.Find("never_declared_shader");
        Assert.Equal(1, s.PassCount);
        Assert.Equal(ShaderTagId.DefaultUnlit, s.PassTags[0]);
        Assert.Equal(Shader.PropertyToID("_SameName"), Shader.PropertyToID("_SameName"));
        Assert.Equal("_SameName", Shader.PropertyName(Shader.PropertyToID("_SameName")));
    }
}
