using Rotorstrike.Engine;

namespace Kestrova;

/// <summary>
/// Marks the helicopter's root object so that the displays can find it, and holds the small
/// parameter records the controllers embed. The records are [Serializable] classes with a
/// parameterless constructor so that copying a helicopter template gives each copy its own.
/// </summary>
public class HelicopterSetup : Component
{
    /// <summary>Drag of one face of the airframe.</summary>
    [Serializable]
    public class dragInfo
    {
        public float dragCoefficient;
        /// <summary>Reference area of the face, m².</summary>
        public float sectionArea;

        public dragInfo() { }

        public dragInfo(float coef, float area)
        {
            dragCoefficient = coef;
            sectionArea = area;
        }
    }

    /// <summary>One fuel tank; quantities in pounds.</summary>
    [Serializable]
    public class fuelTank
    {
        public float fuelQuantity;
        public float fuelCapacity;
        /// <summary>Where the tank's fuel weight acts.</summary>
        public Transform? fuelTankPosition;

        public fuelTank() { }
    }

    /// <summary>Extra lift near the ground: <c>a</c> percent at zero height, decaying by e^(b per rotor diameter).</summary>
    [Serializable]
    public class GroundEffectParameters
    {
        public float a;
        public float b;

        public GroundEffectParameters() { }

        public GroundEffectParameters(float iA, float iB)
        {
            a = iA;
            b = iB;
        }
    }

    /// <summary>Rotor efficiency in the vortex ring state; speeds in ft/min and knots.</summary>
    [Serializable]
    public class VortexRingStatePerameters
    {
        public float verticalSpeed;
        public float horizontalSpeed;
        public float E2;
        public float E4;

        public VortexRingStatePerameters() { }

        public VortexRingStatePerameters(float iVspeed, float iHSpeed, float iE2, float iE4)
        {
            verticalSpeed = iVspeed;
            horizontalSpeed = iHSpeed;
            E2 = iE2;
            E4 = iE4;
        }
    }

#pragma warning disable CS8981 // the lower-case name is what scenes refer to
    /// <summary>A local rotation axis.</summary>
    public enum axes
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
#pragma warning restore CS8981
}
