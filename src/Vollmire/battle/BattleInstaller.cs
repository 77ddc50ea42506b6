using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Tweens;

namespace Vollmire.Battle;

/// <summary>What the zombies and the heroes share, for the composition root: the animation records and the animation queues' factories.</summary>
public static class BattleInstaller
{
    /// <summary>The animation records, sized by the pool table. Needs bound: the host's tweens and random streams.</summary>
    public static void BindAnimationPool(DiContainer container, ObjectPoolConfig pools)
    {
        var tweens = container.Resolve<TweenManager>();
        var random = container.Resolve<RandomStreams>();
        container.BindSingle<AnimationObjectPool>(tweens, random.Effects, pools.animationObjectPoolInitialSize);
    }

    public static void BindAnimationFactories(DiContainer container)
    {
        container.BindFactory<ZombieAnimationQueue.Factory>();
        container.BindFactory<CharacterAnimationQueue.Factory>();
    }
}
