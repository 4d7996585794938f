using System.Numerics;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Paints the terrain-awareness picture: a half disc, aircraft at the bottom centre and heading
/// up, each pixel coloured by how high the terrain at that bearing and distance lies relative to
/// the aircraft. One mirrored scan line is probed and painted per frame, sweeping nose to abeam
/// once per <see cref="refreshPeriod"/>.
/// </summary>
public class TawsImageController : Behaviour
{
    public UiImage? renderTarget;
    public Texture2D? generatedImage;
    public bool isEnabledAtStart = true;
    public Color highDensityRed = new(0.9294f, 0.1176f, 0.1412f, 1f);
    public Color highDensityYellow = new(0.949f, 0.4353f, 0.0549f, 1f);
    public Color lowDensityYellow = new(0.7216f, 0.702f, 0f, 1f);
    public Color highDensityGreen = new(0.4039f, 0.6471f, 0.1804f, 1f);
    public Color lowDensityGreen = new(0.1294f, 0.2078f, 0.1725f, 1f);
    public Color waterBlue = new(0f, 0f, 0.7412f, 1f);
    /// <summary>Feet of terrain above the aircraft.</summary>
    public float highDensityRedLowerBoundary = 250f;
    public float highDensityYellowLowerBoundary = 0f;
    public float lowDensityYellowLowerBoundary = -250f;
    public float highDensityGreenLowerBoundary = -500f;
    public float lowDensityGreenLowerBoundary = -1000f;
    public bool isWaterShownBlue = true;
    /// <summary>Seconds per sweep.</summary>
    public float refreshPeriod = 2f;
    /// <summary>Image height R; the image is 2R wide. Raised to 1 at creation if smaller.</summary>
    public int radiusInPixels = 20;
    public FilterMode filterMode = FilterMode.Point;
    /// <summary>Highest terrain expected, feet.</summary>
    public float maximumTerrainHeight = 5000f;
    public int terrainLayers = Layers.AllLayers;
    public float lastAzimuthUpdated;
    public float azimuthToUpdate;
    public float degreesPerSecond;
    public Rigidbody? helicopterRb;
    /// <summary>Nautical miles represented by R pixels.</summary>
    public float visibleRange;
    public bool isTawsEnabled;
    public bool firstPass = true;
    public bool initializationDone;

    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    protected override void Awake()
    {
        helicopterRb = GetComponent<Rigidbody>();
        var marker = FindObjectOfType<TawsRenderTarget>();
        if (marker is not null) renderTarget = marker.GetComponent<UiImage>();

        // A texture needs at least one pixel; the painting steps read the clamped value too.
        radiusInPixels = Math.Max(1, radiusInPixels);
        int r = radiusInPixels;
        generatedImage = new Texture2D(2 * r, r) { FilterMode = filterMode, Name = "taws" };
        if (renderTarget is not null)
            renderTarget.Sprite = Sprite.Create(generatedImage, new Rect(0, 0, 2 * r, r), new Vector2(0.5f, 0f));

        lastAzimuthUpdated = 0f;
        azimuthToUpdate = 0f;
        degreesPerSecond = 90f / refreshPeriod;
        clearImage();
        initializationDone = true;
    }

    protected override void Update()
    {
        if (firstPass)
        {
            if (Time.Time > 1f)
            {
                firstPass = false;
                isTawsEnabled = isEnabledAtStart;
            }
            return;
        }
        if (!isTawsEnabled) return;
        lastAzimuthUpdated = azimuthToUpdate;
        updateAzimuth(azimuthToUpdate);
        float next = lastAzimuthUpdated + degreesPerSecond * Time.DeltaTime;
        azimuthToUpdate = next > 90f ? 0f : next;
    }

    /// <summary>Sets the range; once the image exists, also blanks it and restarts the sweep at the nose.</summary>
    public void changeRange(float iRange)
    {
        if (initializationDone)
        {
            clearImage();
            lastAzimuthUpdated = 0f;
            azimuthToUpdate = 0f;
        }
        visibleRange = iRange;
    }

    public void clearImage()
    {
        if (generatedImage is null) return;
        generatedImage.Fill(Black);
        generatedImage.Apply();
    }

    public void enableTaws() => isTawsEnabled = true;

    public void disableTaws()
    {
        isTawsEnabled = false;
        lastAzimuthUpdated = 90f;
        azimuthToUpdate = 0f;
        clearImage();
    }

    public float getAzimuth() => azimuthToUpdate;

    public bool isTawsOn() => isTawsEnabled;

    /// <summary>Paints the scan line at <paramref name="iAzimuth"/> degrees right of the nose and its mirror on the left.</summary>
    public void updateAzimuth(float iAzimuth)
    {
        int r = radiusInPixels;
        float tan = MathF.Tan(iAzimuth * Units.DegToRad);
        for (int i = 0; i < r; i++)
        {
            int x, y;
            if (iAzimuth < 45f)
            {
                y = i;
                x = (int)(tan * i + 0.5f);
            }
            else if (MathUtil.NearlyEqual(iAzimuth, 90f))
            {
                x = i;
                y = 0;
            }
            else
            {
                x = i;
                y = (int)(i / tan + 0.5f);
            }
            if (y >= r || x >= r || MathF.Sqrt(x * x + y * y) > r + 1) continue;
            updatePixel(r + x, y, iAzimuth);
            updatePixel(r - x, y, -iAzimuth);
        }
        generatedImage?.Apply();
    }

    /// <summary>Probes the terrain under pixel (x, y) and writes its colour; the upload waits for the end of the line.</summary>
    public void updatePixel(int x, int y, float iAzimuth)
    {
        int r = radiusInPixels;
        float d = MathF.Sqrt(y * y + (x - r) * (x - r));
        float ground = visibleRange * (d / r) * Units.MetresPerNauticalMile;
        float bearing = (Transform.EulerAngles.Y + iAzimuth) * Units.DegToRad;
        Vector3 p = Transform.Position;
        var origin = new Vector3(p.X + ground * MathF.Sin(bearing), maximumTerrainHeight / Units.FeetPerMetre, p.Z + ground * MathF.Cos(bearing));
        float terrainFeet = Physics.Raycast(origin, MathUtil.Down, out var hit, maximumTerrainHeight + 100f, terrainLayers)
            ? maximumTerrainHeight - hit.Distance * Units.FeetPerMetre
            : 0f;
        generatedImage?.SetPixel(x, y, colorFor(terrainFeet, p.Y));
    }

    /// <summary>Colour of terrain <paramref name="terrainFeet"/> high seen from an aircraft <paramref name="aircraftHeightMetres"/> high.</summary>
    internal Color colorFor(float terrainFeet, float aircraftHeightMetres)
    {
        if (MathF.Abs(terrainFeet) < 5f && isWaterShownBlue) return waterBlue;
        float relative = terrainFeet - aircraftHeightMetres * Units.FeetPerMetre;
        if (relative >= highDensityRedLowerBoundary) return highDensityRed;
        if (relative >= highDensityYellowLowerBoundary) return highDensityYellow;
        if (relative >= lowDensityYellowLowerBoundary) return lowDensityYellow;
        if (relative >= highDensityGreenLowerBoundary) return highDensityGreen;
        if (relative >= lowDensityGreenLowerBoundary) return lowDensityGreen;
        return Black;
    }
}
