/*
 * Checks the life of an effect made by FeelInstantiate: it is copied from a template, attached to
 * a parent, follows it and is destroyed after about a second.
 */
using System.Numerics;
using Qen.Framework.Feel;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class FeelTests
{
    [Fact]
    public void AnInstantiatedEffectFollowsItsParentAndIsGoneAfterASecond()
    {
        using var t = new TestEngine();
        var template = new SceneObject("Spark");
        template.AddComponent<CopyPosition>();
        template.SetActive(false);
        var parent = new SceneObject("Hand");
        parent.Transform.Position = new Vector3(0, 2, 0);
        var feel = new SceneObject("Feel").AddComponent<FeelInstantiate>();
        feel.m_Template = template;
        feel.m_Parent = parent.Transform;
        feel.m_SetParent = true;
        t.Step();

        // Play throws, so effects are made through InstantiateAt.
        Assert.Throws<NotImplementedException>(feel.Play);
        feel.InstantiateAt(new Vector3(5, 0, 0));
        var copy = parent.Transform.GetChild(0).SceneObject;
        Assert.Same(parent.Transform, copy.GetComponent<CopyPosition>()!.target);
        // The template is inactive, so the copy must be switched on before its CopyPosition runs.
        copy.SetActive(true);
        parent.Transform.Position = new Vector3(1, 1, 1);
        t.Step();
        // Being a child alone would keep the copy's offset from its parent. Landing exactly on the
        // parent shows that CopyPosition moved it.
        Assert.Equal(new Vector3(1, 1, 1), copy.Transform.Position);

        t.StepSeconds(1.05f);
        Assert.True(copy.IsDestroyed);
    }
}
