using Engine;
using TARQ.InputManager;
using Xunit;

namespace Game.Tests.Weapon;

/// <summary>
/// The settings store and the input map outlive a test. Whichever class ran before, the rig's weapons answer
/// the shipped bindings: an earlier test that moved Fire off the left mouse once made every tap miss.
/// </summary>
public sealed class GunRigIsolationTests
{
    [Theory]
    [InlineData(true)]    // saved: a stored binding list left in the settings store
    [InlineData(false)]   // unsaved: an edited working copy left in the loaded input map
    public void Fire_stays_on_the_left_mouse_whatever_an_earlier_test_rebound(bool saved)
    {
        var earlier = Directory.CreateTempSubdirectory("gun-rig-earlier-").FullName;
        try
        {
            SettingsStore.FilePath = Path.Combine(earlier, "settings.json");
            zq_InputData.Unload();
            var map = zq_InputData.Instance;
            map.Initialize();
            map.mappedInstance!.mapped.ButtonMap.Single(b => b.KeyName == "Fire").PrimaryKey = KeyCode.Mouse1;
            if (saved)
            {
                map.SaveMappedInstance();
                zq_InputData.Unload();
            }

            using var rig = new GunRig();
            rig.Draw(GunRig.Id("Pistol"));
            rig.Tap(KeyCode.Mouse0);

            Assert.Single(rig.Network.FireSync);
        }
        finally
        {
            zq_InputData.Unload();
            Directory.Delete(earlier, recursive: true);
        }
    }
}
