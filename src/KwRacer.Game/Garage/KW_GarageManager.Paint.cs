/*
 * Every button of the paint shop ends in one of a few shared methods that take a PaintGroup, and
 * the lookups at the end turn that group into its windows, sliders, stored arrays, presets, price
 * and save call. Opening a window sets the group's flag, and while it is set PreviewPaint copies
 * the sliders to the car each frame. Asking to buy opens the confirm window, and accepting saves
 * the colour, updates the colour catalogue and then closes the window. Closing reloads the sliders
 * from the catalogue, so the catalogue must hold a paid colour before that happens. All groups
 * share the carColor field, which holds the last colour previewed.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>
/// The paint shop: a colour window per group (body, glass, brake callipers, rims, neon) whose sliders and
/// presets recolour the car shown live; paying keeps the colour, closing without paying puts the stored one back.
/// </summary>
public sealed partial class KW_GarageManager
{
    /// <summary>The five colour groups of a car.</summary>
    public enum PaintGroup { Body, Glass, Brake, Rim, Neon }

    /// <summary>Neon is drawn faint, whatever colour it has.</summary>
    public const float NeonAlpha = 0.1f;

    public void Button_BodyColor() => TogglePaintWindow(PaintGroup.Body);

    public void Button_GlassColor() => TogglePaintWindow(PaintGroup.Glass);

    public void Button_BrakeColor() => TogglePaintWindow(PaintGroup.Brake);

    public void Button_RimColor() => TogglePaintWindow(PaintGroup.Rim);

    public void Button_NeonLightColor() => TogglePaintWindow(PaintGroup.Neon);

    /// <summary>
    /// The button number is a zero-based index into the group's preset list; a number outside the
    /// list changes nothing.
    /// </summary>
    public void Button_BodyColorChange(int buttonNumber) => ApplyPreset(PaintGroup.Body, buttonNumber);

    public void Button_GlassColorChange(int buttonNumber) => ApplyPreset(PaintGroup.Glass, buttonNumber);

    public void Button_BrakeColorChange(int buttonNumber) => ApplyPreset(PaintGroup.Brake, buttonNumber);

    public void Button_RimColorChange(int buttonNumber) => ApplyPreset(PaintGroup.Rim, buttonNumber);

    public void Button_NeonColorChange(int buttonNumber) => ApplyPreset(PaintGroup.Neon, buttonNumber);

    public void SelectPaint() => AskPaint(PaintGroup.Body);

    public void SelectGlassColor() => AskPaint(PaintGroup.Glass);

    public void SelectBrakeColor() => AskPaint(PaintGroup.Brake);

    public void SelectRimColor() => AskPaint(PaintGroup.Rim);

    public void SelectGlow() => AskPaint(PaintGroup.Neon);

    public void AcceptPurchasePaint() => AcceptPaint(PaintGroup.Body);

    public void AcceptPurchaseGlassColor() => AcceptPaint(PaintGroup.Glass);

    public void AcceptPurchaseBrakeColor() => AcceptPaint(PaintGroup.Brake);

    public void AcceptPurchaseRimColor() => AcceptPaint(PaintGroup.Rim);

    public void AcceptPurchaseGlow() => AcceptPaint(PaintGroup.Neon);

    /// <summary>Shows the body sliders' colour on the car's body paint.</summary>
    public void CarColor() => PreviewMaterial(PaintGroup.Body, carAlpha);

    public void BrakeColor() => PreviewMaterial(PaintGroup.Brake, carAlpha);

    public void RimColor() => PreviewMaterial(PaintGroup.Rim, carAlpha);

    /// <summary>
    /// Glass is the one group whose alpha comes from a slider; without that slider the glass is
    /// shown opaque, at 1.
    /// </summary>
    public void GlassColor() => PreviewMaterial(PaintGroup.Glass, uI.alphaGlassSlider?.value ?? 1f);

    /// <summary>Shows the neon sliders' colour on the showroom glow, restarting it only when the colour has changed.</summary>
    public void GlowColor()
    {
        (Slider? red, Slider? green, Slider? blue) = SlidersOf(PaintGroup.Neon);
        float r = red?.value ?? 0f, g = green?.value ?? 0f, b = blue?.value ?? 0f;
        // Runs every frame while the neon window is open, so an unchanged colour must stop here or
        // the glow would restart each frame. With sliders at 0.2, 0.4 and 1 the first frame stores
        // them and restarts the glow; the next finds them equal and returns. Alpha is left out
        // because neon's is constant.
        if (carColor.g == g && carColor.r == r && carColor.b == b) return;
        carColor = new Rgba(r, g, b, NeonAlpha);
        // A car beyond the end of the array, or with an empty entry, has no showroom glow; its
        // colour is still kept in carColor.
        if (vehicleNumber >= sceneCarGlowLight.Length || sceneCarGlowLight[vehicleNumber] is not { } glow) return;
        glow.startColor = carColor;
        // Switching the object off and on restarts the glow, so that it begins again with the new
        // start colour.
        glow.sceneObject.SetActive(false);
        glow.sceneObject.SetActive(true);
    }

    /// <summary>The live preview of whichever colour window is open, run every frame.</summary>
    private void PreviewPaint()
    {
        // Each group has its own flag, and opening one window does not clear another's. If several
        // are set, each preview overwrites carColor in turn.
        if (colorChange) CarColor();
        if (brakeColorChange) BrakeColor();
        if (rimColorChange) RimColor();
        if (glassColorChange) GlassColor();
        if (glowChange) GlowColor();
    }

    /// <summary>
    /// Opens the group's window when its flag is clear and closes it when set. The flag decides,
    /// not the window's visibility, so the two must change together.
    /// </summary>
    private void TogglePaintWindow(PaintGroup group)
    {
        cameraControl?.CanControl();
        // A reference to the field itself, so assigning to it below changes the flag PreviewPaint
        // reads.
        ref bool open = ref OpenFlag(group);
        if (open)
        {
            open = false;
            WindowOf(group)?.SetActive(false);
            ConfirmWindowOf(group)?.SetActive(false);
            uI.paintShopWindow?.SetActive(true);
        }
        else
        {
            cameraOffset = cameraOffsetUpgrades;
            uI.paintShopWindow?.SetActive(false);
            WindowOf(group)?.SetActive(true);
            AudioMenuSelect();
            open = true;
        }
        // Runs on opening and closing alike. If stored red is 0.5 and the slider was dragged to
        // 0.9 without paying, closing sets the slider to 0.5 and the preview puts 0.5 back on the
        // car. The sliders must come first, since the preview reads them.
        ShowStoredColour(group);
        Preview(group);
    }

    /// <summary>Puts the group's stored colour of the car shown on its sliders.</summary>
    private void ShowStoredColour(PaintGroup group)
    {
        // Throws when the colour catalogue is missing. The arrays are indexed by car number, so
        // each needs an entry for the car shown.
        ProfileColorData c = Colors;
        int v = vehicleNumber;
        (float[] red, float[] green, float[] blue) = StoredArraysOf(group, c);
        (Slider? redSlider, Slider? greenSlider, Slider? blueSlider) = SlidersOf(group);
        SetSlider(redSlider, red[v]);
        SetSlider(blueSlider, blue[v]);
        SetSlider(greenSlider, green[v]);
        if (group == PaintGroup.Glass) SetSlider(uI.alphaGlassSlider, c.alphaGlassValues[v]);
    }

    /// <summary>
    /// Neon has no material in MaterialOf and must take the default branch to GlowColor.
    /// </summary>
    private void Preview(PaintGroup group)
    {
        switch (group)
        {
            case PaintGroup.Body: CarColor(); break;
            case PaintGroup.Glass: GlassColor(); break;
            case PaintGroup.Brake: BrakeColor(); break;
            case PaintGroup.Rim: RimColor(); break;
            default: GlowColor(); break;
        }
    }

    /// <summary>
    /// A missing slider counts as 0 for its channel, so a group with no sliders at all would be
    /// shown black.
    /// </summary>
    private void PreviewMaterial(PaintGroup group, float alpha)
    {
        (Slider? red, Slider? green, Slider? blue) = SlidersOf(group);
        carColor = new Rgba(red?.value ?? 0f, green?.value ?? 0f, blue?.value ?? 0f, alpha);
        MaterialOf(group).color = carColor;
    }

    /// <summary>
    /// Only moves the sliders; PreviewPaint carries the colour to the car while the window is open.
    /// The preset's alpha is not used, so glass keeps the alpha already on its slider.
    /// </summary>
    private void ApplyPreset(PaintGroup group, int buttonNumber)
    {
        IReadOnlyList<Rgba> presets = PresetsOf(group);
        if (buttonNumber < 0 || buttonNumber >= presets.Count) return;
        Rgba preset = presets[buttonNumber];
        (Slider? red, Slider? green, Slider? blue) = SlidersOf(group);
        SetSlider(red, preset.r);
        SetSlider(blue, preset.b);
        SetSlider(green, preset.g);
    }

    /// <summary>
    /// The sound plays either way, but the confirm window opens only if the balance covers the
    /// price. Nothing is charged yet.
    /// </summary>
    private void AskPaint(PaintGroup group)
    {
        AudioMenuSelect();
        if (Money.Covers(currency, PriceOf(group))) ConfirmWindowOf(group)?.SetActive(true);
    }

    private void AcceptPaint(PaintGroup group)
    {
        AudioMenuSelect();
        int v = vehicleNumber;
        (Slider? redSlider, Slider? greenSlider, Slider? blueSlider) = SlidersOf(group);
        // Read once into locals, so the profile and the catalogue below receive the same numbers,
        // whatever later happens to the sliders.
        float red = redSlider?.value ?? 0f, green = greenSlider?.value ?? 0f, blue = blueSlider?.value ?? 0f;
        float alpha = uI.alphaGlassSlider?.value ?? 1f;
        Action<string, int, float> save = SaveOf(group);
        KWS_ProfileStore.Batch(() =>
        {
            // PriceOf gives the same price here as in AskPaint, so the sum charged is the one that
            // was checked.
            KWS_ProfileStore.SetCurrency(Money.AfterPaying(currency, PriceOf(group)));
            save("Red", v, red);
            save("Blue", v, blue);
            save("Green", v, green);
            if (group == PaintGroup.Glass) save("Alpha", v, alpha);
        });
        // The profile now has the colour, but ShowStoredColour reads these arrays, so they must be
        // updated too before the window closes.
        ProfileColorData c = Colors;
        (float[] reds, float[] greens, float[] blues) = StoredArraysOf(group, c);
        (reds[v], blues[v], greens[v]) = (red, blue, green);
        if (group == PaintGroup.Glass) c.alphaGlassValues[v] = alpha;
        ConfirmWindowOf(group)?.SetActive(false);
        // Uses the last previewed colour rather than the slider values read above, and sets it on
        // the car's own glow light, not the showroom one.
        if (group == PaintGroup.Neon) Cars.carGlowLight[v].startColor = carColor;
        UpdateCurrency();
        // The group's flag is still set while its window is open, so this call closes it. It must
        // stay last: it reloads the sliders from the arrays just written, and any earlier it would
        // bring back the old colour.
        TogglePaintWindow(group);
    }

    private static ProfileColorData Colors => KWS_ProfileStore.profileColorData
        ?? throw new InvalidOperationException("The garage needs the colour catalogue ProfileColorData.");

    /// <summary>
    /// Returns the field by reference so that one toggle can serve all five flags.
    /// </summary>
    private ref bool OpenFlag(PaintGroup group)
    {
        switch (group)
        {
            case PaintGroup.Body: return ref colorChange;
            case PaintGroup.Glass: return ref glassColorChange;
            case PaintGroup.Brake: return ref brakeColorChange;
            case PaintGroup.Rim: return ref rimColorChange;
            default: return ref glowChange;
        }
    }

    private SceneObject? WindowOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => uI.paintWindow,
        PaintGroup.Glass => uI.glassColorWindow,
        PaintGroup.Brake => uI.brakeColorWindow,
        PaintGroup.Rim => uI.rimColorWindow,
        _ => uI.glowWindow,
    };

    private SceneObject? ConfirmWindowOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => uI.paintConfirmWindow,
        PaintGroup.Glass => uI.glassColorConfirmWindow,
        PaintGroup.Brake => uI.brakeColorConfirmWindow,
        PaintGroup.Rim => uI.rimColorConfirmWindow,
        _ => uI.glowConfirmWindow,
    };

    /// <summary>
    /// The order is red, green, blue, as in StoredArraysOf. Callers unpack by position, so a swap
    /// here would mix channels without a compile error.
    /// </summary>
    private (Slider? red, Slider? green, Slider? blue) SlidersOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => (uI.redSlider, uI.greenSlider, uI.blueSlider),
        PaintGroup.Glass => (uI.redGlassSlider, uI.greenGlassSlider, uI.blueGlassSlider),
        PaintGroup.Brake => (uI.redBrakeSlider, uI.greenBrakeSlider, uI.blueBrakeSlider),
        PaintGroup.Rim => (uI.redRimSlider, uI.greenRimSlider, uI.blueRimSlider),
        _ => (uI.redGlowSlider, uI.greenGlowSlider, uI.blueGlowSlider),
    };

    /// <summary>
    /// Hands out the catalogue's arrays, which AcceptPaint writes into, as well as reading them for
    /// the sliders.
    /// </summary>
    private static (float[] red, float[] green, float[] blue) StoredArraysOf(PaintGroup group, ProfileColorData c) => group switch
    {
        PaintGroup.Body => (c.redValues, c.greenValues, c.blueValues),
        PaintGroup.Glass => (c.redGlassValues, c.greenGlassValues, c.blueGlassValues),
        PaintGroup.Brake => (c.redBrakeValues, c.greenBrakeValues, c.blueBrakeValues),
        PaintGroup.Rim => (c.redRimValues, c.greenRimValues, c.blueRimValues),
        _ => (c.redGlowValues, c.greenGlowValues, c.blueGlowValues),
    };

    private static IReadOnlyList<Rgba> PresetsOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => Cars.carBodyColorPreset,
        PaintGroup.Glass => Cars.carGlassColorPreset,
        PaintGroup.Brake => Cars.carBrakeColorPreset,
        PaintGroup.Rim => Cars.carRimColorPreset,
        _ => Cars.carNeonColorPreset,
    };

    private static int PriceOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => Cars.paintPrice,
        PaintGroup.Glass => Cars.glassColorPrice,
        PaintGroup.Brake => Cars.brakeColorPrice,
        PaintGroup.Rim => Cars.rimColorPrice,
        _ => Cars.glowPrice,
    };

    /// <summary>
    /// The returned call takes the channel name, the car number and the value. "Alpha" is passed
    /// only for glass.
    /// </summary>
    private static Action<string, int, float> SaveOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => KWS_ProfileStore.SetVehicleBodyColor,
        PaintGroup.Glass => KWS_ProfileStore.SetVehicleGlassColor,
        PaintGroup.Brake => KWS_ProfileStore.SetVehicleBrakeColor,
        PaintGroup.Rim => KWS_ProfileStore.SetVehicleRimColor,
        _ => KWS_ProfileStore.SetVehicleNeonLightColor,
    };

    /// <summary>
    /// Everything other than body, glass and brake falls to the rim material, so passing Neon here
    /// would recolour the rims.
    /// </summary>
    private Material MaterialOf(PaintGroup group) => group switch
    {
        PaintGroup.Body => Cars.carMaterial[vehicleNumber],
        PaintGroup.Glass => Cars.glassMaterial[vehicleNumber],
        PaintGroup.Brake => Cars.brakeMaterial[vehicleNumber],
        _ => Cars.rimMaterial[vehicleNumber],
    };

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null) slider.value = value;
    }
}
