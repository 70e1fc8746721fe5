/*
 * Tallies checks without stopping at a failure, so later ones still run, and Finish turns the
 * tally into the exit code: 0 or 1.
 */
namespace Vimbledrop.RaylibCheck;

/// <summary>Collects pass/fail lines; the process exits non-zero when any failed.</summary>
internal sealed class Checks
{
    public int Passed { get; private set; }
    public int Failed { get; private set; }

    public void That(bool ok, string what)
    {
        if (ok) Passed++; else Failed++;
        Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {what}");
    }

    public int Finish(string name)
    {
        Console.WriteLine($"{name}: {Passed} passed, {Failed} failed");
        return Failed == 0 ? 0 : 1;
    }
}
