using Vollmire.Economy;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Core.Startup;

/// <summary>The gallery's sheets of the wheel of fortune and the drone window, over a fresh profile on the game's data.</summary>
internal static class WheelGallery
{
    /// <summary>The wheel with <paramref name="spins"/> spins held; <paramref name="spin"/> starts one as the sheet opens.</summary>
    public static void Wheel(Gallery.Context c, string? language, int spins, bool spin)
    {
        Gallery.Texts(c, language);
        var window = WheelWindow.Build(c.Build);
        Gallery.ShowWindow(c, window, null, manager =>
        {
            var demo = WindowGallery.Bind(c, manager);
            var profile = demo.Profile;
            while (profile.SpinCount > spins) profile.DecrementSpin();
            while (profile.SpinCount < spins) profile.IncrementSpinCount(true);
            var wheel = new WheelManager(WheelConfig.Load(Data.GameDataLoader.DefaultAssetsDirectory), profile,
                demo.Container.Resolve<TimersManager>(), new GalleryOfferGrants(profile), new RandomStreams(11),
                c.Container.Resolve<MainThreadScheduler>(), c.Container.Resolve<RewardedAdFinishedSignal>());
            c.Container.BindInstance(wheel);
        });
        if (spin) window.Spin();
    }

    /// <summary>The drone window offering <paramref name="reward"/>, with the panda and the kitty hired.</summary>
    public static void Drone(Gallery.Context c, string? language, AdType reward)
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, DroneWindow.Build(c.Build), reward, manager =>
        {
            var demo = WindowGallery.Bind(c, manager);
            var config = c.Container.Resolve<Data.GameConfig>();
            config.rewardsSettings = demo.Data.GameConfig.rewardsSettings;
            c.Container.BindInstance<IDroneField>(new SampleField());
            if (!c.Container.HasBinding<RandomStreams>()) c.Container.BindInstance(new RandomStreams(3));
        });
    }

    /// <summary>A barricade of 12,000 health and two hired heroes.</summary>
    private sealed class SampleField : IDroneField
    {
        public float BarricadeRatio => 0.6f;
        public InfInt BarricadeMaxHp => new(12_000);
        public InfInt IncomeOf(TimeSpan span) => new((long)span.TotalSeconds * 25);
        public void HiredHeroes(List<Character> into)
        {
            into.Clear();
            into.Add(Character.Panda);
            into.Add(Character.Kitty);
        }
        public Character LevelUpHero { get; set; }
    }
}
