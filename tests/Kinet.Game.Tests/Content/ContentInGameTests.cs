/*
 * Boots a game session and checks that sound and effects work inside it: the sound player sits on
 * the Launch object with its two audio sources, and a finished effect is reused by the next
 * request.
 */
using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Content;

public sealed class ContentInGameTests
{
    [Fact]
    public void BootedGame_HasItsSoundPlayerOnTheBootObject_AndEffectsRunInIt()
    {
        // Echo is a static switch, so the finally block turns it back on even when an assert
        // fails.
        Log.Echo = false;
        using var log = Log.Capture();
        using var game = new GameSession();
        try
        {
            var sound = SoundMgr.Instance;
            Assert.Equal("Launch", sound.GameObject.Name);
            Assert.NotNull(sound.GameObject.Transform.Find("musicBg")?.GetComponent<AudioSource>());
            Assert.NotNull(sound.GameObject.Transform.Find("soundGo")?.GetComponent<AudioSource>());

            var fx = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_skill_0, new Vector3(0, 0, 2))!;
            game.Frames(2);
            Assert.True(fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 10);
            game.Seconds(1.5f);
            Assert.False(fx.ActiveSelf);
            // Getting the same object shows that it was pooled, not destroyed.
            Assert.Same(fx, ParticleMgr.Instance.CreateParticle(ParticleType.Fx_skill_0, Vector3.Zero));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Log.Echo = true;
        }
    }
}
