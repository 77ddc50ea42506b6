/*
 * Runs a host's tween manager through a scene fixture's frames and checks that deactivating a
 * tween's target object ends the tween without completing it.
 */
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tests.Scenes;
using Vollmire.Engine.Tweens;

namespace Vollmire.Engine.Tests.Tweens;

[Collection("Log")]
public class HostTweenTests
{
    [Fact]
    public void TweensRunInTheHostsTweenPhaseAndDieWithTheirSceneObject()
    {
        using var f = new SceneFixture();
        SceneObject? obj = null;
        f.Load(s => obj = s.CreateObject("coin"));
        var x = 0f;
        var completed = false;
        var tween = f.Host.Tweens.To(() => x, v => x = v, 1f, 10f).SetTarget(obj).OnComplete(() => completed = true);

        f.Frame(3);
        Assert.True(x > 0f);

        obj!.SetActive(false);
        // Read after the deactivation, so the last equality proves three more frames wrote
        // nothing.
        var seen = x;
        f.Frame(3);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(seen, x);
    }
}
