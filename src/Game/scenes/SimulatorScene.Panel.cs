/*
 * Builds the overlay's engine and terrain switches and its lever readouts, and keeps them current.
 * BuildSwitchPanel takes the pilot controls and engine from the finished helicopter, wires button
 * clicks to the pilot controls, and hands the widgets to a SwitchPanel. Each frame SwitchPanel
 * polls the real state and rewrites a widget only when its rounded value differs from the one last
 * shown. Clicks never touch the captions directly, so a change made by any other route shows up as
 * well.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    /// <summary>
    /// Plain text with no link to the input code: a changed key binding has to be edited here too.
    /// </summary>
    internal const string KeyStrip =
        "N engine   T terrain   R/F collective   Z/X pedal trim   J/L cyclic left/right   I/K cyclic fore/aft   Q/E pedals   C view   keypad +/- range";

    /// <summary>
    /// Top-left of the overlay: the engine and terrain-picture switches as buttons showing their
    /// state, and the readouts of the collective setting and the pedal trim.
    /// </summary>
    private static void BuildSwitchPanel(GameInstance game, Transform overlay, GameObject helicopter)
    {
        // BuildHelicopter must have run first, because the click handlers below are bound to this
        // instance.
        var pilot = helicopter.GetComponent<PilotControls>()!;
        var panel = game.CreateObject("Switch panel", overlay).AddComponent<SwitchPanel>();
        panel.pilot = pilot;
        panel.engine = helicopter.GetComponent<EngineController>();

        UiButton Switch(string name, float y, Action onClick)
        {
            // Created at the origin with an empty caption; TopLeft then places it, and the panel's
            // first Update writes the text.
            var button = SceneKit.Button(game, name, overlay, 0f, 0f, 150f, 30f, "", onClick, new Color(0.12f, 0.13f, 0.14f, 0.9f), 15);
            TopLeft(button.GetComponent<RectTransform>()!, 8f, y);
            return button;
        }
        panel.engineSwitch = Switch("Engine switch", 34f, pilot.switchEngine);
        panel.terrainSwitch = Switch("Terrain switch", 68f, pilot.switchTerrainPicture);

        var back = Image(game, "Lever readouts", overlay, 0f, 0f, 150f, 48f, new Color(0.02f, 0.02f, 0.02f, 0.7f));
        TopLeft(back.GetComponent<RectTransform>()!, 8f, 102f);
        panel.collectiveText = Label(game, "Collective readout", back.Transform, 0f, 11f, 140f, 20f, "", 14, Color.White, TextAnchor.MiddleLeft);
        panel.trimText = Label(game, "Trim readout", back.Transform, 0f, -11f, 140f, 20f, "", 14, Color.White, TextAnchor.MiddleLeft);
    }

    private static void TopLeft(RectTransform r, float x, float yFromTop)
    {
        (r.AnchorMin, r.AnchorMax, r.Pivot) = (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        // With anchors and pivot in the parent's top-left corner and y pointing up, a distance
        // down becomes negative: 34 from the top gives y -34.
        r.AnchoredPosition = new Vector2(x, -yFromTop);
    }

    /// <summary>Keeps the switch captions and the readouts in step; texts change only when what they show changes.</summary>
    internal sealed class SwitchPanel : Behaviour
    {
        public PilotControls? pilot;
        public EngineController? engine;
        public UiButton? engineSwitch, terrainSwitch;
        public UiText? collectiveText, trimText;

        /// <summary>
        /// Values that no real state can equal, so the first Update fills in every widget. Trim can
        /// legitimately be -1 (0.1 % left), hence int.MinValue there.
        /// </summary>
        private int _engineShown = -1, _terrainShown = -1, _collectiveShown = int.MinValue, _trimShown = int.MinValue;

        private static readonly Color On = new(0.35f, 1f, 0.45f), Off = new(1f, 0.55f, 0.3f);

        protected override void Update()
        {
            if (pilot is null) return;
            // Starting is tested first and wins over running; a missing engine reads as off.
            int engineState = engine is null ? 0 : engine.engineIsStarting ? 2 : engine.isEngineRunning() ? 1 : 0;
            if (engineState != _engineShown && engineSwitch is not null)
            {
                // Recorded only once the button exists, so a button assigned later still gets its
                // caption.
                _engineShown = engineState;
                Caption(engineSwitch, engineState switch { 2 => "ENGINE  STARTING", 1 => "ENGINE  ON", _ => "ENGINE  OFF" }, engineState > 0);
            }
            int terrainState = pilot.terrainPictureSwitchedOn() ? 1 : 0;
            if (terrainState != _terrainShown && terrainSwitch is not null)
            {
                _terrainShown = terrainState;
                Caption(terrainSwitch, terrainState == 1 ? "TERRAIN  ON" : "TERRAIN  OFF", terrainState == 1);
            }
            // Collective in percent of lever travel (0 fully down), trim in tenths of a percent of pedal travel.
            int collective = (int)MathF.Round((pilot.collectiveSetting + 1f) * 50f);
            // A setting of -1 gives 0, 0 gives 50 and 1 gives 100.
            if (collective != _collectiveShown && collectiveText is not null)
            {
                _collectiveShown = collective;
                collectiveText.Text = $"COLLECTIVE  {collective} %";
            }
            int trim = (int)MathF.Round(pilot.pedalTrim * 1000f);
            if (trim != _trimShown && trimText is not null)
            {
                _trimShown = trim;
                // The side comes from the rounded number, so a tiny trim shows 0.0 with no letter;
                // -0.05 becomes -50 and reads "L 5.0 %".
                string side = trim < 0 ? "L " : trim > 0 ? "R " : "";
                trimText.Text = $"PEDAL TRIM  {side}{Math.Abs(trim) / 10f:0.0} %";
            }
        }

        private static void Caption(UiButton button, string text, bool on)
        {
            // Relies on the label being the button's first child; another child placed ahead of it
            // would break the lookup.
            var label = button.Transform.GetChild(0).GetComponent<UiText>()!;
            label.Text = text;
            label.Color = on ? On : Off;
        }
    }
}
