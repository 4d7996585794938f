// Mass, centre of mass and inertia of a compound body, and the principal axes of an inertia tensor.
using System.Numerics;
using Jitter2.LinearMath;

namespace Rotorstrike.Engine;

/// <summary>A symmetric 3×3 matrix in double precision (inertia tensors).</summary>
internal struct Sym3
{
    public double XX, XY, XZ, YY, YZ, ZZ;

    public static Sym3 Diagonal(Vector3 d) => new() { XX = d.X, YY = d.Y, ZZ = d.Z };

    public static Sym3 From(in JSymmetricMatrix m) => new() { XX = m.M11, XY = m.M12, XZ = m.M13, YY = m.M22, YZ = m.M23, ZZ = m.M33 };

    public readonly JSymmetricMatrix ToJitter() => new((float)XX, (float)XY, (float)XZ, (float)YY, (float)YZ, (float)ZZ);

    public void Add(in Sym3 o) { XX += o.XX; XY += o.XY; XZ += o.XZ; YY += o.YY; YZ += o.YZ; ZZ += o.ZZ; }

    public void Scale(double k) { XX *= k; XY *= k; XZ *= k; YY *= k; YZ *= k; ZZ *= k; }

    /// <summary>Parallel-axis term m·(|d|²E − d dᵀ): add it to move a tensor away from the centre of mass by d.</summary>
    public static Sym3 Shift(double m, Vector3 d)
    {
        double x = d.X, y = d.Y, z = d.Z, l = x * x + y * y + z * z;
        return new Sym3 { XX = m * (l - x * x), YY = m * (l - y * y), ZZ = m * (l - z * z), XY = -m * x * y, XZ = -m * x * z, YZ = -m * y * z };
    }

    /// <summary>R · diag(d) · Rᵀ.</summary>
    public static Sym3 FromPrincipal(Vector3 d, Quaternion r)
    {
        var m = Matrix4x4.CreateFromQuaternion(r); // rows are the rotated basis vectors
        var u = new Vector3(m.M11, m.M12, m.M13);
        var v = new Vector3(m.M21, m.M22, m.M23);
        var w = new Vector3(m.M31, m.M32, m.M33);
        double E(float ui, float uj, float vi, float vj, float wi, float wj) => (double)ui * d.X * uj + (double)vi * d.Y * vj + (double)wi * d.Z * wj;
        return new Sym3
        {
            XX = E(u.X, u.X, v.X, v.X, w.X, w.X), XY = E(u.X, u.Y, v.X, v.Y, w.X, w.Y), XZ = E(u.X, u.Z, v.X, v.Z, w.X, w.Z),
            YY = E(u.Y, u.Y, v.Y, v.Y, w.Y, w.Y), YZ = E(u.Y, u.Z, v.Y, v.Z, w.Y, w.Z), ZZ = E(u.Z, u.Z, v.Z, v.Z, w.Z, w.Z),
        };
    }

    /// <summary>Principal moments and the rotation whose axes are the principal axes (cyclic Jacobi sweeps).</summary>
    public readonly (Vector3 Moments, Quaternion Rotation) Principal()
    {
        // a: the matrix being diagonalised, v: accumulated rotations (columns become the eigenvectors); row-major 3×3.
        // Filled element by element: a stackalloc initializer list costs a heap array here.
        Span<double> a = stackalloc double[9];
        (a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7], a[8]) = (XX, XY, XZ, XY, YY, YZ, XZ, YZ, ZZ);
        Span<double> v = stackalloc double[9];
        v.Clear();
        v[0] = v[4] = v[8] = 1;
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            double scale = a[0] * a[0] + a[4] * a[4] + a[8] * a[8];
            if (off <= 1e-24 * Math.Max(scale, 1e-300)) break;
            for (int p = 0; p < 2; p++)
                for (int r = p + 1; r < 3; r++)
                {
                    double apr = a[p * 3 + r];
                    if (Math.Abs(apr) < 1e-300) continue;
                    double theta = (a[r * 3 + r] - a[p * 3 + p]) / (2 * apr);
                    double t = theta == 0 ? 1 : Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k * 3 + p], akr = a[k * 3 + r];
                        a[k * 3 + p] = c * akp - s * akr;
                        a[k * 3 + r] = s * akp + c * akr;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p * 3 + k], ark = a[r * 3 + k];
                        a[p * 3 + k] = c * apk - s * ark;
                        a[r * 3 + k] = s * apk + c * ark;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k * 3 + p], vkr = v[k * 3 + r];
                        v[k * 3 + p] = c * vkp - s * vkr;
                        v[k * 3 + r] = s * vkp + c * vkr;
                    }
                }
        }
        // Keep the eigenvector columns right-handed so that they form a rotation.
        double det = v[0] * (v[4] * v[8] - v[5] * v[7]) - v[1] * (v[3] * v[8] - v[5] * v[6]) + v[2] * (v[3] * v[7] - v[4] * v[6]);
        if (det < 0) { v[2] = -v[2]; v[5] = -v[5]; v[8] = -v[8]; }
        var rot = new Matrix4x4(
            (float)v[0], (float)v[3], (float)v[6], 0,
            (float)v[1], (float)v[4], (float)v[7], 0,
            (float)v[2], (float)v[5], (float)v[8], 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rot));
        return (new Vector3((float)a[0], (float)a[4], (float)a[8]), q);
    }
}
