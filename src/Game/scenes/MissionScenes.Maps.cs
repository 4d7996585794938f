/*
 * Builds the terrain, colours and target layout of each mission as a MissionMap. Map picks a
 * builder by number, throws outside 1..10 and creates a new object on each call; nothing is placed
 * until a caller runs that map's Place on a MissionSite. Each builder's Inside shapes the flying
 * area, and Ground adds Hills only past the barriers. Place uses fixed coordinates and does not
 * consult Inside, so moving a river, basin or coast means rechecking the targets beside it. The
 * ceiling rule is kept by the numbers alone: the highest sum is mission 8's, 2.2 + 1.5 + 0.5 =
 * 4.2.
 */
using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.Relief;

namespace Rotorstrike.Game;

/// <summary>
/// The ten maps, from a lightly held farmstead to a defended island. Every map keeps its ground
/// under <see cref="GroundCeiling"/> inside the barriers; its hills rise beyond them.
/// </summary>
public static partial class MissionScenes
{
    /// <summary>
    /// Plain strings handed to the site's placing calls, so the compiler cannot catch a wrong one;
    /// keep each spelling exactly as it is.
    /// </summary>
    private const string Turret = "turretsmisile", Flak = "AntiAircraftGun", Suv = "VEHICLE_SUV",
        Tent = "Tents", Tank = "OilTank", Tower = "WoodenWatchTower1";

    /// <summary>The map of mission <paramref name="mission"/> (1..10).</summary>
    public static MissionMap Map(int mission) => mission switch
    {
        1 => Farmstead(),
        2 => RiverCrossing(),
        3 => LakesideDepot(),
        4 => DesertPlateau(),
        5 => MountainPass(),
        6 => DuskMarshes(),
        7 => CoastalStation(),
        8 => HighlandFort(),
        9 => NightRaid(),
        10 => IslandStronghold(),
        _ => throw new ArgumentOutOfRangeException(nameof(mission), mission, "missions are 1..10"),
    };

    /// <summary>1: a green valley, a farm camp with one missile turret.</summary>
    private static MissionMap Farmstead() => new()
    {
        Title = "MISSION 1 · FARMSTEAD OUTPOST",
        Briefing = "A farm hides a rebel supply camp. Destroy the tents, the truck, the watchtower and its lone missile turret.",
        HalfX = 375f, HalfZ = 375f,
        Inside = static (x, z) => 1.8f + Waves(x, z, 1.4f, 60f) + Waves(x, z, 0.6f, 23f, 1f),
        Hills = static (_, _) => 50f,
        Place = static s =>
        {
            // A ring takes one name per object, so three Tent entries make three tents. The
            // helicopter starts at z = -375 + 110 = -265, which leaves about 380 m of open ground
            // before the first target at z = 115.
            s.Ring(0f, 150f, 24f, 20f, Tent, Tent, Tent);
            s.Target(Suv, 40f, 115f, 30f);
            s.Target(Tower, -45f, 180f);
            s.Target(Turret, 0f, 235f, 180f);
        },
    };

    /// <summary>2: a river across the valley, a convoy heading for the crossing and the camp beyond it.</summary>
    private static MissionMap RiverCrossing() => new()
    {
        Title = "MISSION 2 · RIVER CROSSING",
        Briefing = "A convoy is heading for the river crossing. Stop it, then silence the two turrets and the camp beyond the river.",
        HalfX = 425f, HalfZ = 425f,
        HasWater = true,
        Inside = static (x, z) =>
        {
            // Distance to the river's centre line, measured along z only. The line swings between
            // z = 85 and z = 155 and crosses x = 0 at z = 120; because the measure is not
            // perpendicular, the channel is slightly narrower where the river runs aslant.
            float river = MathF.Abs(z - 120f - 35f * MathF.Sin(x / 95f));
            // The full 9 m is cut within 14 m of the centre line and nothing beyond 40 m; halfway
            // up the bank, at 27 m, the cut is 4.5 m. The bed therefore lies between -8.5 and
            // -5.5, since the waves still add up to 1.5 either way.
            return 2f + Waves(x, z, 1.5f, 70f, 0.4f) - 9f * (1f - SmoothStep(14f, 40f, river));
        },
        Place = static s =>
        {
            // The convoy stays on the near bank: at x = -70 the centre line is at about z = 96, so
            // the bank starts near z = 56, well past the row's end at z = 35.
            s.Row(Suv, 4, -220f, 10f, -70f, 35f);
            // Both turrets stand beyond the far bank, which ends near z = 153 at x = -20. The
            // briefing counts two, so change the text along with the number of calls here.
            s.Target(Turret, -20f, 200f, 180f);
            s.Target(Turret, 90f, 215f, 200f);
            s.Ring(60f, 285f, 18f, 0f, Tent, Tent);
            s.Target(Tower, 150f, 300f);
        },
    };

    /// <summary>3: a fuel depot on the shore of a lake, two turrets and the first anti-aircraft gun.</summary>
    private static MissionMap LakesideDepot() => new()
    {
        Title = "MISSION 3 · LAKESIDE FUEL DEPOT",
        Briefing = "Burn the fuel depot on the lake shore. Two turrets and an anti-aircraft gun guard it.",
        HalfX = 450f, HalfZ = 450f,
        HasWater = true,
        Inside = static (x, z) => 2.2f + Waves(x, z, 1.6f, 80f, 2f) + Basin(x, z, -170f, 140f, 140f, 10f),
        Place = static s =>
        {
            // Two lines of three tanks, at x = 120, 142 and 164. The lake's basin ends 150 m from
            // its centre at (-170, 140), so its eastern edge is at x = -20 and the depot stays on
            // dry ground.
            for (int i = 0; i < 3; i++)
            {
                s.Target(Tank, 120f + i * 22f, 210f);
                s.Target(Tank, 120f + i * 22f, 236f);
            }
            // Of everything placed here this tent is nearest the lake, about 221 m from its centre
            // and so some 70 m outside the basin.
            s.Target(Tent, 50f, 160f, 20f);
            s.Target(Tent, 70f, 182f, 35f);
            s.Target(Tower, 200f, 300f);
            s.Target(Turret, 80f, 300f, 180f);
            s.Target(Turret, 230f, 170f, 220f);
            s.Target(Flak, 150f, 130f, 180f);
        },
    };

    /// <summary>4: dunes on a desert plateau under mesas, an outpost with supply drops and a pair of guns.</summary>
    private static MissionMap DesertPlateau() => new()
    {
        Title = "MISSION 4 · DESERT PLATEAU",
        Briefing = "An outpost on the plateau lives on supply drops. Level it; two anti-aircraft guns cover its turrets.",
        HalfX = 475f, HalfZ = 475f,
        Inside = static (x, z) => 2f + Waves(x, z, 1.2f, 45f, 0.7f) + 0.8f * MathF.Sin((x + 0.4f * z) / 18f),
        // Mesas: the hills rise in steps.
        Hills = static (x, z) => 40f + 35f * SmoothStep(-0.2f, 0.2f, MathF.Sin(x / 140f) * MathF.Cos(z / 120f)),
        HillRise = 120f,
        Grass = new Color(0.78f, 0.66f, 0.45f), Upland = new Color(0.72f, 0.55f, 0.36f), Rock = new Color(0.6f, 0.4f, 0.27f),
        Peak = new Color(0.66f, 0.46f, 0.3f),
        SkyTop = new Color(0.36f, 0.55f, 0.8f), SkyHorizon = new Color(0.9f, 0.82f, 0.66f), FogColor = new Color(0.88f, 0.8f, 0.66f),
        FogStart = 300f, FogEnd = 1300f, Ambient = new Color(0.48f, 0.44f, 0.4f), SunColor = new Color(1f, 0.95f, 0.85f), SunIntensity = 1.05f,
        Place = static s =>
        {
            // The camp is the middle of the layout: the turrets stand behind it and the two
            // anti-aircraft guns 160 m out on either side, all inside the barriers at 475.
            s.Ring(0f, 260f, 30f, 0f, Tent, Tent, Tent);
            s.Row(Suv, 3, 50f, 210f, 100f, 190f);
            s.Target(Tower, 30f, 310f);
            s.Row(Tank, 2, -130f, 200f, -105f, 215f);
            s.Target(Turret, -60f, 335f, 180f);
            s.Target(Turret, 85f, 320f, 180f);
            s.Target(Flak, -160f, 285f, 180f);
            s.Target(Flak, 160f, 250f, 180f);
            s.SupplyDrop(0f, 150f, 3f);
        },
    };

    /// <summary>5: a narrow pass between high ridges, a convoy climbing to a checkpoint and its guns.</summary>
    private static MissionMap MountainPass() => new()
    {
        Title = "MISSION 5 · MOUNTAIN PASS",
        Briefing = "A convoy climbs the pass to a checkpoint. Follow the valley up; guns hold the top of the pass.",
        HalfX = 200f, HalfZ = 550f,
        Inside = static (x, z) => 1.5f + 1.5f * SmoothStep(60f, 200f, MathF.Abs(x)) + Waves(x, z, 0.9f, 40f, 1.3f),
        Hills = static (x, z) => 95f + 30f * MathF.Sin(z / 90f + x / 200f),
        HillRise = 130f,
        Grass = new Color(0.35f, 0.4f, 0.26f), Upland = new Color(0.42f, 0.42f, 0.34f), Peak = new Color(0.9f, 0.92f, 0.95f), PeakFrom = 80f,
        SkyTop = new Color(0.28f, 0.46f, 0.76f), SkyHorizon = new Color(0.78f, 0.84f, 0.9f), FogColor = new Color(0.75f, 0.8f, 0.86f),
        FogStart = 250f, FogEnd = 1200f,
        Place = static s =>
        {
            // The pass floor is level across only for |x| up to 60, then rises 1.5 m towards the
            // barriers at 200. The row keeps between x = -40 and 30, so the convoy stays on the
            // floor.
            s.Row(Suv, 5, -40f, -150f, 30f, 70f);
            // The two towers form a gate 140 m wide, with the checkpoint's tents 40 m behind it.
            s.Target(Tower, -70f, 250f);
            s.Target(Tower, 70f, 250f);
            s.Ring(0f, 290f, 16f, 90f, Tent, Tent);
            // Defences deepen northwards, turrets at z = 310 to 370 and then guns at 440 and 450.
            // The helicopter starts at z = -440, so it meets the convoy first and these last.
            s.Target(Turret, -110f, 330f, 180f);
            s.Target(Turret, 0f, 370f, 180f);
            s.Target(Turret, 115f, 310f, 180f);
            s.Target(Flak, -120f, 440f, 180f);
            s.Target(Flak, 120f, 450f, 180f);
            s.SupplyDrop(0f, 480f, 3f);
        },
    };

    /// <summary>6: marshland at dusk, camps between the meres, and a fighter waiting over the far shore.</summary>
    private static MissionMap DuskMarshes() => new()
    {
        Title = "MISSION 6 · MARSHES AT DUSK",
        Briefing = "Camps hide between the meres. A fighter waits over the far shore and wakes when you come near.",
        HalfX = 500f, HalfZ = 500f,
        HasWater = true,
        Inside = static (x, z) => 1.6f + Waves(x, z, 1.1f, 55f, 2.4f)
            + Basin(x, z, -210f, 0f, 90f, 8f) + Basin(x, z, 150f, 150f, 75f, 8f) + Basin(x, z, -40f, 330f, 80f, 8f),
        Hills = static (_, _) => 45f,
        Grass = new Color(0.3f, 0.36f, 0.2f), Upland = new Color(0.36f, 0.38f, 0.24f),
        SkyTop = new Color(0.22f, 0.22f, 0.38f), SkyHorizon = new Color(0.92f, 0.55f, 0.36f), FogColor = new Color(0.62f, 0.42f, 0.34f),
        FogStart = 200f, FogEnd = 950f, Ambient = new Color(0.34f, 0.3f, 0.32f),
        SunColor = new Color(1f, 0.7f, 0.45f), SunIntensity = 0.75f, SunAngles = new Vector3(14, -60, 0),
        WaterColor = new Color(0.2f, 0.24f, 0.32f),
        Place = static s =>
        {
            // The three meres end 100, 85 and 90 m from their centres, each radius plus the 10 m
            // that Basin adds. Ground targets must stay outside those circles; this camp is over
            // 170 m from the closest mere's centre.
            s.Ring(220f, -40f, 26f, 45f, Tent, Tent, Tent, Tent);
            s.Target(Tower, 260f, 10f);
            s.Target(Tower, -300f, 250f);
            s.Row(Tank, 3, -260f, 190f, -200f, 215f);
            // The tightest fit on this map: 120 m due south of the mere at (150, 150), whose basin
            // ends at 85 m.
            s.Target(Turret, 150f, 30f, 180f);
            s.Target(Turret, -110f, 170f, 180f);
            s.Target(Turret, 260f, 310f, 200f);
            s.Target(Flak, 0f, 110f, 180f);
            s.Target(Flak, -300f, 350f, 160f);
            s.Target(Flak, 330f, 110f, 200f);
            // The second number is the height, so the fighter waits 70 m up, north of the last
            // mere and 80 m short of the barrier.
            s.DormantFighter(0f, 70f, 420f, 180f);
        },
    };

    /// <summary>7: a coastal station with the sea to the north and a carrier launching fighters off the shore.</summary>
    private static MissionMap CoastalStation() => new()
    {
        Title = "MISSION 7 · COASTAL STATION",
        Briefing = "Knock out the coastal station. A carrier offshore launches a fighter every 40 seconds.",
        HalfX = 500f, HalfZ = 525f,
        HasWater = true,
        Inside = static (x, z) =>
        {
            // The coast line wanders between z = 200 and z = 260 with x, and is at 230 where x =
            // 0.
            float coast = 230f + 30f * MathF.Sin(x / 110f);
            // The ground starts to fall 30 m before the coast line and is 12 m lower 40 m past it.
            // At x = 0 it is untouched up to z = 200, 6 m down at z = 235 and sea bed from z =
            // 270.
            return 2.3f + Waves(x, z, 1.4f, 65f, 0.9f) - 12f * SmoothStep(coast - 30f, coast + 40f, z);
        },
        // No hills on the sea side: the sea runs on past the north barrier.
        Hills = static (_, z) => 55f * (1f - SmoothStep(80f, 260f, z)),
        SkyHorizon = new Color(0.78f, 0.86f, 0.92f), FogColor = new Color(0.74f, 0.82f, 0.9f),
        Place = static s =>
        {
            s.Target(Tower, -40f, 150f);
            s.Target(Tower, 40f, 150f);
            s.Ring(-60f, 100f, 14f, 30f, Tent, Tent);
            s.Row(Tank, 3, -210f, 60f, -150f, 80f);
            s.Row(Suv, 3, 100f, -110f, 160f, -10f);
            s.Target(Turret, -120f, 175f, 0f);
            s.Target(Turret, 120f, 175f, 0f);
            s.Target(Turret, 0f, 60f, 180f);
            s.Target(Turret, 260f, 120f, 180f);
            s.Target(Flak, -260f, 150f, 0f);
            // The closest gun to the water on this column: the slope begins at z = 200, only 10 m
            // further north. Check a new position against the coast at its own x, since the line
            // shifts by up to 30 m.
            s.Target(Flak, 0f, 190f, 0f);
            s.Target(Flak, 300f, 40f, 180f);
            // The last argument is how many fighters the carrier has. At x = 80 the sea bed is
            // reached by about z = 290, so the ship lies 100 m beyond the slope.
            s.Carrier(80f, 390f, 80f, 2);
        },
    };

    /// <summary>8: a fort on a high moor ringed by snowy peaks, turrets within an anti-aircraft ring, two fighters on watch.</summary>
    private static MissionMap HighlandFort() => new()
    {
        Title = "MISSION 8 · HIGHLAND FORT",
        Briefing = "Storm the highland fort: turrets inside, an anti-aircraft ring outside, two fighters on watch.",
        HalfX = 525f, HalfZ = 525f,
        Inside = static (x, z) => 2.2f + Waves(x, z, 1.5f, 75f, 3.1f) + Waves(x, z, 0.5f, 20f, 0.2f),
        Hills = static (x, z) => 120f + 40f * MathF.Sin(x / 130f) * MathF.Cos(z / 110f),
        HillRise = 170f,
        Grass = new Color(0.4f, 0.43f, 0.32f), Upland = new Color(0.5f, 0.5f, 0.44f), Rock = new Color(0.46f, 0.45f, 0.44f),
        Peak = new Color(0.93f, 0.95f, 0.97f), PeakFrom = 60f,
        SkyTop = new Color(0.42f, 0.5f, 0.62f), SkyHorizon = new Color(0.78f, 0.8f, 0.84f), FogColor = new Color(0.74f, 0.76f, 0.8f),
        FogStart = 220f, FogEnd = 1000f, Ambient = new Color(0.45f, 0.46f, 0.5f), SunIntensity = 0.8f,
        Place = static s =>
        {
            // Tents, turrets and guns share the centre (0, 260) at radii 32, 70 and 115, so move
            // all three together. The outermost reaches z = 375, well inside the barrier at 525.
            s.Ring(0f, 260f, 32f, 0f, Tent, Tent, Tent, Tent);
            // The 45 degree offset staggers the turrets against the tents and the guns, which both
            // start at 0.
            s.Ring(0f, 260f, 70f, 45f, Turret, Turret, Turret, Turret);
            s.Ring(0f, 260f, 115f, 0f, Flak, Flak, Flak, Flak);
            s.Row(Tank, 3, -260f, 100f, -190f, 140f);
            s.Target(Tower, -300f, 300f);
            s.Target(Tower, 300f, 280f);
            s.Row(Suv, 3, 150f, -150f, 220f, -50f);
            s.DormantFighter(-160f, 70f, 350f, 90f);
            s.DormantFighter(220f, 80f, 150f, 270f);
            s.SupplyDrop(0f, 120f, 3f);
        },
    };

    /// <summary>9: a night raid on a reservoir base, a carrier on the water, guns all round the camp.</summary>
    private static MissionMap NightRaid() => new()
    {
        Title = "MISSION 9 · NIGHT RAID",
        Briefing = "Raid the reservoir base by night. A carrier on the water launches fighters; guns ring the camp.",
        HalfX = 540f, HalfZ = 540f,
        HasWater = true,
        Inside = static (x, z) => 2f + Waves(x, z, 1.5f, 70f, 1.7f) + Basin(x, z, 260f, 250f, 165f, 10f),
        Hills = static (_, _) => 60f,
        Grass = new Color(0.24f, 0.3f, 0.2f), Upland = new Color(0.3f, 0.33f, 0.26f),
        SkyTop = new Color(0.03f, 0.05f, 0.13f), SkyHorizon = new Color(0.14f, 0.18f, 0.3f), FogColor = new Color(0.1f, 0.13f, 0.22f),
        FogStart = 180f, FogEnd = 900f, Ambient = new Color(0.3f, 0.33f, 0.44f),
        SunColor = new Color(0.65f, 0.72f, 1f), SunIntensity = 0.6f, SunAngles = new Vector3(35, 120, 0),
        WaterColor = new Color(0.08f, 0.12f, 0.2f),
        Place = static s =>
        {
            // A block of four tanks: x = -270 and -246, z = 140 and 166.
            for (int i = 0; i < 2; i++)
            {
                s.Target(Tank, -270f + i * 24f, 140f);
                s.Target(Tank, -270f + i * 24f, 166f);
            }
            s.Ring(-100f, 320f, 28f, 0f, Tent, Tent, Tent, Tent);
            // The gun ring reaches east to x = 0 at most, while the reservoir's basin begins at x
            // = 260 - 175 = 85, so no gun can end up in the water.
            s.Ring(-100f, 320f, 100f, 18f, Flak, Flak, Flak, Flak, Flak);
            s.Target(Tower, -200f, 420f);
            s.Target(Tower, 40f, 20f);
            s.Row(Suv, 4, -320f, -160f, -170f, -70f);
            s.Target(Turret, -200f, 240f, 180f);
            s.Target(Turret, 0f, 400f, 180f);
            s.Target(Turret, -330f, 60f, 180f);
            s.Target(Turret, 60f, 180f, 180f);
            s.Target(Turret, 110f, -60f, 180f);
            // Only 10 m from the reservoir's centre. The basin has its full 10 m depth out to 125
            // m, so a ship moved further than that comes over the rising shore.
            s.Carrier(270f, 250f, 30f, 3);
            s.SupplyDrop(0f, 0f, 3f);
        },
    };

    /// <summary>10: an island stronghold in the open sea: an anti-aircraft belt round the turrets, a carrier, fighters, supply drops.</summary>
    private static MissionMap IslandStronghold() => new()
    {
        Title = "MISSION 10 · ISLAND STRONGHOLD",
        Briefing = "Take the island: an anti-aircraft belt, six turrets, a carrier with five fighters and two more on watch.",
        HalfX = 560f, HalfZ = 560f,
        HasWater = true,
        Inside = static (x, z) =>
        {
            // Distance from the island's centre, bent by up to 25 m to give three bays and three
            // capes: the coast is 25 m nearer in the west and 25 m further out in the east. The
            // multiplier must stay a whole number, because the angle jumps from +180 to -180
            // degrees due south and the sine has to agree on both sides.
            float r = Vector2.Distance(new Vector2(x, z), new Vector2(0f, 60f)) + 25f * MathF.Sin(MathF.Atan2(x, z - 60f) * 3f);
            float land = 2.4f + Waves(x, z, 1.5f, 60f, 0.6f);
            // A blend towards -11 rather than a subtraction, so the waves fade out and the sea bed
            // is flat from r = 360. Halfway, at r = 325, land at 2.4 becomes -4.3.
            return land + (-11f - land) * SmoothStep(290f, 360f, r);
        },
        // Open sea all round.
        Hills = static (_, _) => 0f,
        Grass = new Color(0.36f, 0.46f, 0.24f), Shore = new Color(0.76f, 0.7f, 0.52f), WaterColor = new Color(0.12f, 0.32f, 0.48f),
        SkyTop = new Color(0.3f, 0.36f, 0.56f), SkyHorizon = new Color(0.86f, 0.66f, 0.52f), FogColor = new Color(0.7f, 0.62f, 0.58f),
        FogStart = 300f, FogEnd = 1300f, SunColor = new Color(1f, 0.85f, 0.7f), SunIntensity = 0.85f, SunAngles = new Vector3(25, -50, 0),
        Place = static s =>
        {
            // Land is untouched to at least 265 m from (0, 60), that is 290 less the 25 m bend;
            // ground targets have to fit within that.
            s.Ring(0f, 120f, 30f, 0f, Tent, Tent, Tent, Tent);
            for (int i = 0; i < 2; i++)
            {
                s.Target(Tank, 140f + i * 24f, 30f);
                s.Target(Tank, 140f + i * 24f, 56f);
            }
            // Even its furthest possible point is 40 + 200 = 240 m from the island's centre, so
            // the ring stays on land whatever its start angle.
            s.Ring(0f, 100f, 200f, 60f, Tower, Tower, Tower);
            s.Row(Suv, 4, -150f, -120f, -40f, -170f);
            s.Ring(0f, 130f, 90f, 30f, Turret, Turret, Turret, Turret, Turret, Turret);
            // The belt encloses the turret ring: 165 m around (0, 120) against 90 m around (0,
            // 130). It reaches at most 225 m from the island's centre.
            s.Ring(0f, 120f, 165f, 0f, Flak, Flak, Flak, Flak, Flak, Flak);
            // About 449 m from the island's centre, so over the flat sea bed even with the coast's
            // bend. The five fighters here and the two dormant ones below are the numbers the
            // briefing gives.
            s.Carrier(-380f, 300f, 120f, 5);
            s.DormantFighter(320f, 90f, 250f, 240f);
            s.DormantFighter(-300f, 90f, 100f, 60f);
            s.SupplyDrop(60f, -60f, 3f);
            s.SupplyDrop(-80f, 230f, 2f);
        },
    };
}
