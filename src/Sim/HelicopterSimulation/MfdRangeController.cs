using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// The display range selected from a fixed list (nautical miles), stepped with two keys and handed
/// to the terrain-awareness picture; the map and the heading rose read it too.
/// </summary>
public class MfdRangeController : Behaviour
{
    public float[] availableRanges = [0.1f, 0.5f, 1f, 2.5f, 5f, 10f];
    public float defaultRange = 1f;
    public int selectedRange;
    public Key increaseRangeKey = Key.KeypadPlus;
    public Key decreaseRangeKey = Key.KeypadMinus;
    public TawsImageController? taws;

    /// <summary>The selected range; <see cref="defaultRange"/> when the list is empty or the index lies outside it.</summary>
    public float getRange() =>
        (uint)selectedRange < (uint)availableRanges.Length ? availableRanges[selectedRange] : defaultRange;

    protected override void Awake()
    {
        taws = GetComponent<TawsImageController>();
        float best = 1111f;
        for (int i = 0; i < availableRanges.Length; i++)
        {
            float diff = MathF.Abs(availableRanges[i] - defaultRange);
            if (diff < best)
            {
                best = diff;
                selectedRange = i;
            }
        }
        taws?.changeRange(getRange());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(increaseRangeKey) && selectedRange < availableRanges.Length - 1) selectedRange++;
        else if (Input.GetKeyDown(decreaseRangeKey) && selectedRange >= 1) selectedRange--;
        else return;
        taws?.changeRange(getRange());
    }
}
