/*
 * Reads the stored helicopter number at start and activates the matching object; the others are
 * not switched off, so they keep whatever state the scene gave them.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Activates the one of five per-model objects that belongs to the selected helicopter.</summary>
public sealed class OneToFive : Behaviour
{
    public GameObject? _H1;
    public GameObject? _H2;
    public GameObject? _H3;
    public GameObject? _H4;
    public GameObject? _H5;

    protected override void Start()
    {
        // A stored 4 activates _H4; a number outside 1 to 5 activates nothing.
        if (Selected() == 1) _H1.SetActiveIfAlive(true);
        if (Selected() == 2) _H2.SetActiveIfAlive(true);
        if (Selected() == 3) _H3.SetActiveIfAlive(true);
        if (Selected() == 4) _H4.SetActiveIfAlive(true);
        if (Selected() == 5) _H5.SetActiveIfAlive(true);
    }

    private int Selected() => Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault);
}
