/*
 * Checks how a device identifier is derived: from the first usable machine id file, else from a
 * random seed kept in a data folder, else from a random value that is not kept. Most tests pass
 * their own paths to Compute, so the result does not depend on the machine running them; the first
 * reads the real UniqueIdentifier.
 */
using System.Security.Cryptography;
using System.Text;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Platform;

public class DeviceIdentityTests
{
    /// <summary>
    /// Upper-case hex, so the tests can tell whether case is evened out before hashing.
    /// </summary>
    private const string MachineId = "3D1219C7C4C5404AAA1F6D2A48ADFDA4";

    [Fact]
    public void The_identifier_is_stable_lower_case_hex_and_not_the_machine_id()
    {
        var id = DeviceIdentity.UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(id, DeviceIdentity.UniqueIdentifier);
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            // On a system without these files the loop checks nothing, and the test covers only
            // the format and the repeat.
            if (!File.Exists(path)) continue;
            var raw = File.ReadAllText(path).Trim();
            if (raw.Length == 0) continue;
            Assert.DoesNotContain(raw.ToLowerInvariant(), id);
        }
    }

    [Fact]
    public void The_machine_id_is_hashed_the_same_whatever_its_case_or_surrounding_blanks()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("upper"), MachineId + "\n");
        // This copy differs in case, has blanks in front and lacks the line end, yet must hash to
        // the same value.
        File.WriteAllText(dir.File("lower"), "  " + MachineId.ToLowerInvariant());
        var a = DeviceIdentity.Compute([dir.File("upper")], null);
        var b = DeviceIdentity.Compute([dir.File("lower")], null);
        Assert.Equal(a, b);
        Assert.Matches("^[0-9a-f]{64}$", a);
        Assert.DoesNotContain(MachineId.ToLowerInvariant(), a);
        // Salted for this app: not the plain hash that any other program could derive from the machine id.
        var plain = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(MachineId.ToLowerInvariant())));
        Assert.NotEqual(plain, a);
    }

    /// <summary>
    /// Unusable content is an empty file, a word, or an id written with dashes; null stands for no
    /// file at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("uninitialized")]
    [InlineData("3d1219c7-c4c5-404a-aa1f-6d2a48adfda4")]
    [InlineData(null)]
    public void Without_a_usable_machine_id_a_random_id_is_kept_in_the_data_folder(string? content)
    {
        using var dir = new TempFolder();
        var idFile = dir.File("machine-id");
        if (content is not null) File.WriteAllText(idFile, content);
        var data = dir.File("data");

        var first = DeviceIdentity.Compute([idFile, dir.File("missing")], data);
        // The first call had to create the data folder and save a seed there. Matching it shows
        // that the second call read that seed back instead of drawing a new one.
        var second = DeviceIdentity.Compute([idFile], data);

        Assert.Equal(first, second);
        Assert.Matches("^[0-9a-f]{64}$", first);
        var seed = File.ReadAllText(Path.Combine(data, DeviceIdentity.FallbackFileName)).Trim();
        Assert.NotEqual(seed, first);
        // The file holds the seed, not the identifier; hashing the seed gives the identifier.
        Assert.Equal(DeviceIdentity.Hash(seed), first);
    }

    [Fact]
    public void Without_machine_id_or_data_folder_each_computation_is_a_new_random_id()
    {
        using var log = new LogCapture();
        // With no file to read and no folder to write to, nothing links the two calls, so they
        // must differ and a warning must say so.
        var a = DeviceIdentity.Compute([], null);
        var b = DeviceIdentity.Compute([], null);
        Assert.NotEqual(a, b);
        Assert.Contains(log.Warnings, w => w.Contains("lasts for this run only"));
    }
}
