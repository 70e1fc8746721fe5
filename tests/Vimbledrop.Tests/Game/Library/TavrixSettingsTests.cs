/*
 * Checks a settings holder that reads Resources/TavrixSettings.json below the asset root on first
 * use and then keeps what it read. xUnit builds a new instance of the class for each test, so each
 * gets its own host scope, temporary asset folder and log capture. The constructor points the
 * static asset root at that folder and Dispose puts the old one back. A test must write its file
 * before it first touches TavrixSettings, because a successful look fixes the held instance.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.Library;

public sealed class TavrixSettingsTests : IDisposable
{
    // The held settings belong to a host.
    private readonly HostState.Scope _host = HostState.EnterNew();
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the root before it is
    /// replaced.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.Root;
    private readonly TempFolder _assets = new();
    private readonly LogCapture _log = new();

    public TavrixSettingsTests() => AssetPaths.Root = _assets.Path;

    public void Dispose()
    {
        // The root goes back first, so the static path does not point at a folder that is already
        // deleted.
        AssetPaths.Root = _previousRoot;
        _log.Dispose();
        _assets.Dispose();
        _host.Dispose();
    }

    private void WriteAsset(string json)
    {
        // Does nothing when the folder exists, so a test may write the file twice.
        Directory.CreateDirectory(Path.Combine(_assets.Path, "Resources"));
        File.WriteAllText(Path.Combine(_assets.Path, "Resources", "TavrixSettings.json"), json);
    }

    [Fact]
    public void The_shipped_file_is_loaded_once_and_held()
    {
        WriteAsset("{\"rijndaelKey\":\"k-secret\",\"rijndaelIV\":\"iv-secret\",\"xorKey\":\"x\"}");

        var first = TavrixSettings.NullableInstance;

        Assert.NotNull(first);
        Assert.Equal(("k-secret", "iv-secret", "x"), (TavrixSettings.RijndaelKey, TavrixSettings.RijndaelIV, TavrixSettings.XorKey));

        // If the file were read again, the instance and the key below would both change.
        WriteAsset("{\"rijndaelKey\":\"changed on disk\"}");
        Assert.Same(first, TavrixSettings.NullableInstance);
        Assert.Same(first, TavrixSettings.Instance);
        Assert.Equal("k-secret", TavrixSettings.RijndaelKey);
    }

    [Fact]
    public void Missing_members_stay_empty()
    {
        // Two kinds of gap: rijndaelKey is absent and rijndaelIV is an explicit null. Both must
        // come out as "".
        WriteAsset("{\"xorKey\":\"only\",\"rijndaelIV\":null}");

        Assert.Equal("", TavrixSettings.RijndaelKey);
        Assert.Equal("", TavrixSettings.RijndaelIV);
        Assert.Equal("only", TavrixSettings.XorKey);
    }

    [Fact]
    public void Without_a_file_there_is_no_nullable_instance_but_an_empty_one_is_made()
    {
        // Must be asked before Instance, which makes an empty object and holds it, so that
        // NullableInstance returns it too.
        Assert.Null(TavrixSettings.NullableInstance);

        var made = TavrixSettings.Instance;

        Assert.Equal("", made.rijndaelKey);
        Assert.Same(made, TavrixSettings.Instance);
        Assert.Same(made, TavrixSettings.NullableInstance);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void An_unreadable_file_is_not_held_and_its_contents_are_not_logged()
    {
        // The trailing comma and the missing brace make the JSON invalid.
        WriteAsset("{\"rijndaelKey\":\"top-secret\",");

        Assert.Null(TavrixSettings.NullableInstance);
        Assert.NotEmpty(_log.Warnings);
        Assert.All(_log.Warnings, w => Assert.DoesNotContain("top-secret", w));

        // Once fixed, the next look picks it up.
        WriteAsset("{\"rijndaelKey\":\"top-secret\"}");
        Assert.Equal("top-secret", TavrixSettings.NullableInstance?.rijndaelKey);
    }

    [Fact]
    public void Changing_a_key_notifies_callbacks_in_order_and_same_values_do_not()
    {
        var calls = new List<string>();
        TavrixSettings.OnChangeCallback first = () => calls.Add("first");
        TavrixSettings.OnChangeCallback second = () => calls.Add("second");
        TavrixSettings.RegisterChangeEventCallback(first);
        TavrixSettings.RegisterChangeEventCallback(second);

        // Of these four assignments only "a" and "x" change a value, and two changes with two
        // callbacks give the four calls.
        TavrixSettings.RijndaelKey = "a";
        TavrixSettings.RijndaelKey = "a";
        TavrixSettings.RijndaelIV = "";
        TavrixSettings.XorKey = "x";

        Assert.Equal(["first", "second", "first", "second"], calls);
        Assert.Equal("a", TavrixSettings.Instance.rijndaelKey);

        TavrixSettings.UnregisterChangeEventCallback(first);
        TavrixSettings.RijndaelIV = "iv";
        Assert.Equal(["first", "second", "first", "second", "second"], calls);
    }

    [Fact]
    public void A_callback_may_unregister_itself_while_being_called()
    {
        int count = 0;
        // Declared before the lambda, so that the lambda can capture the variable that will hold
        // it.
        TavrixSettings.OnChangeCallback? once = null;
        once = () =>
        {
            count++;
            TavrixSettings.UnregisterChangeEventCallback(once!);
        };
        TavrixSettings.RegisterChangeEventCallback(once);

        TavrixSettings.XorKey = "1";
        // Would raise the count to 2 if the callback were still registered.
        TavrixSettings.XorKey = "2";

        Assert.Equal(1, count);
    }
}
