/*
 * Registers the complete set of pictures, font files and sounds with an ArtWriter, section by
 * section, in one long pass through Run. An entry joins a file name, pivot and description to a
 * delegate that makes the content, usually Surface.Render with a fixed canvas size around a call
 * to one of the drawing classes. Run first loads the font and builds the ArtContext that those
 * drawing calls share. The README comes last because it is built from the entries the writer has
 * gathered by then. Many descriptions quote pixel measures, so a change to a picture's geometry
 * often needs its text changed as well.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The list of every built-in file: its name, pivot, description and how it is made.</summary>
public static class Generator
{
    public static void Run(ArtWriter w, Theme theme, string fontPath)
    {
        // FromFile reports an unreadable font by returning null, so the run stops here, before any
        // file is made. The family name read below decides about the licence file and also goes
        // into the README.
        var typeface = SKTypeface.FromFile(fontPath)
            ?? throw new InvalidOperationException($"cannot read the font {fontPath}");
        using var art = new ArtContext(theme, typeface);
        var family = typeface.FamilyName;

        const string backdrops = "Backdrops";
        w.Png(backdrops, "sky.png", "centre", "Map backdrop: sky gradient, soft clouds, pale sun; fills the screen behind everything.",
            () => Surface.Render(1280, 720, c => SkyArt.Sky(c, art, 1280, 720, 7, 5)));
        w.Png(backdrops, "map_backdrop.png", "centre", "The play screen's map backdrop: the sky with the far hills along its lower part (their foot 139 px above the bottom edge, where the ground's top lies in play); it covers the screen behind the world.",
            () => Surface.Render(1280, 720, c =>
            {
                // The arguments match those of sky.png, so both files are drawn from the same sky
                // call and only the hills differ.
                SkyArt.Sky(c, art, 1280, 720, 7, 5);
                const float farScale = 0.72f;
                // The 2048 px hill strip is 1474.56 px wide at scale 0.72. Subtracting half of
                // that from 640 centres it on the 1280 px canvas, starting at x = -97.28 and
                // overhanging both sides equally. Subtracting the scaled height from 581 puts its
                // foot at y = 581, which is the 139 px above the bottom edge that the description
                // names.
                Surface.Placed(c, 640 - 1024 * farScale, 581 - 420 * farScale, farScale, 0, f => HillArt.Far(f, art, 2048, 420));
            }));
        // The canvas size is also passed to the drawing method, here and in many entries below, so
        // the two pairs of numbers have to be changed together. The map backdrop above draws the
        // hills at this same 2048 by 420 size before scaling.
        w.Png(backdrops, "hills_far.png", "bottom-centre", "Far hill layer, bluish green and hazy; transparent above the hills; tiles left to right.",
            () => Surface.Render(2048, 420, c => HillArt.Far(c, art, 2048, 420)));
        w.Png(backdrops, "hills_near.png", "bottom-centre", "Near green hills with small trees and a distant pagoda silhouette; transparent above; tiles left to right.",
            () => Surface.Render(2000, 300, c => HillArt.Near(c, art, 2000, 300)));
        // The surface depth is taken from GroundArt, so the description follows when that constant
        // changes; measures typed into other descriptions do not.
        w.Png(backdrops, "ground.png", "centre", $"Ground strip: grass lip, sand, soil band; tiles left to right. The walking surface is {GroundArt.Surface} px below the top edge.",
            () => Surface.Render(2000, 170, c => GroundArt.Ground(c, art, 2000, 170)));
        w.Png(backdrops, "splash.png", "centre", "Splash backdrop: dark-to-warm gradient with a faint wave pattern; the logo goes on top.",
            () => Surface.Render(1280, 720, c => SkyArt.Splash(c, art, 1280, 720)));

        const string actors = "Player, cannon and monster";
        w.Png(actors, "gunner.png", "centre; feet on the bottom edge", "The small round-headed gunner standing, without a weapon (the player without weapon).",
            () => Surface.Render(GunnerArt.Width, GunnerArt.Height, c => GunnerArt.Gunner(c, art)));
        w.Png(actors, "player.png", "centre; feet and wheel on the bottom edge", "The gunner beside the cannon on its carriage (the player with weapon, for the home screen's picture list).",
            () => Surface.Render(190, 110, c => CannonArt.Player(c, art)));
        // The pixel pivot and the muzzle come from CannonArt, but the fractions (0.2, 0.5) are
        // plain text. They have to be corrected by hand if the pivot or the barrel size changes.
        w.Png(actors, "cannon_barrel.png", $"({CannonArt.Pivot.X}, {CannonArt.Pivot.Y}) = (0.2, 0.5): the trunnion near the rear", $"Dark steel barrel pointing right (+x) at rotation 0; it turns about its trunnion. The muzzle is at ({CannonArt.Muzzle.X}, {CannonArt.Muzzle.Y}).",
            () => Surface.Render(CannonArt.BarrelWidth, CannonArt.BarrelHeight, c => CannonArt.Barrel(c, art)));
        w.Png(actors, "cannon_base.png", "centre; wheel on the bottom edge", $"Wooden carriage with a wheel and two cannonballs. The barrel's pivot goes at ({CannonArt.Mount.X}, {CannonArt.Mount.Y}).",
            () => Surface.Render(CannonArt.BaseWidth, CannonArt.BaseHeight, c => CannonArt.Base(c, art)));
        w.Png(actors, "monster.png", "centre", "Round monster with big white eyes looking left, no weapon.",
            () => Surface.Render(MonsterArt.Size, MonsterArt.Size, c => MonsterArt.Monster(c, art)));
        w.Png(actors, "monster_full.png", "centre", "The monster holding its weapon (for the home screen's picture list).",
            () => Surface.Render(140, 96, c => MonsterArt.Full(c, art)));
        // The pivot column holds the grip, not the centre, because the weapon turns about the
        // hand. Grip and muzzle are both read from MonsterArt, so the text keeps up with the
        // drawing.
        w.Png(actors, "monster_weapon.png", $"({MonsterArt.Grip.X}, {MonsterArt.Grip.Y}): the grip at the right", $"The monster's small blaster, pointing left (-x) at rotation 0; the muzzle is at ({MonsterArt.Muzzle.X}, {MonsterArt.Muzzle.Y}).",
            () => Surface.Render(MonsterArt.WeaponWidth, MonsterArt.WeaponHeight, c => MonsterArt.Weapon(c, art)));
        w.Png(actors, "bullet_monster.png", "centre", "The monster's shot: a glowing orb.",
            () => Surface.Render(30, 30, c => MonsterArt.Orb(c, art)));

        const string effects = "Shots and effects";
        w.Png(effects, "bullet_player.png", "centre", "The cannon's shot: a steel shell pointing right with a short bright trail.",
            () => Surface.Render(40, 20, c => EffectArt.Shell(c, art)));
        // The pivot (0, 22) is the middle of the left edge of the 44 px high canvas. The bars and
        // the aim line further down follow the same pattern, with half their height as y.
        w.Png(effects, "muzzle_flash.png", "left-centre (0, 22)", "Yellow-white muzzle flash bursting to the right; put its left edge on the muzzle.",
            () => Surface.Render(64, 44, c => EffectArt.MuzzleFlash(c, art)));
        for (var i = 0; i < EffectArt.ExplosionFrames; i++)
        {
            // A for loop has a single variable that all its lambdas would share. The copy gives
            // each delegate its own frame number, whenever it is run.
            var frame = i;
            // The texts cover frames 0 to 4, and the last one takes every higher number. If
            // ExplosionFrames grows, the added frames would all be described as the last thin
            // smoke until cases are added here.
            var step = frame switch
            {
                0 => "first flash",
                1 => "fireball grows",
                2 => "full fireball, first smoke",
                3 => "fire darkens into smoke",
                4 => "smoke with embers",
                _ => "last thin smoke",
            };
            // Frames are numbered from 0 in both the file name and the description, so the highest
            // number is ExplosionFrames - 1.
            w.Png(effects, $"explosion_{frame}.png", "centre", $"Explosion frame {frame} of {EffectArt.ExplosionFrames}: {step}.",
                () => Surface.Render(EffectArt.ExplosionSize, EffectArt.ExplosionSize, c => EffectArt.Explosion(c, art, frame)));
        }
        w.Png(effects, "coin.png", "centre", "A gold coin with a square hole.",
            () => Surface.Render(48, 48, c => EffectArt.Coin(c, art)));

        const string tower = "Tower";
        // Width and height come from TowerArt, which keeps the canvas in step with the drawing;
        // the two courses of stones are mentioned only in the text.
        w.Png(tower, "block.png", "bottom-centre", "One grey stone tower block: two courses of stones with lighter top edges; stacks seamlessly.",
            () => Surface.Render(TowerArt.BlockWidth, TowerArt.BlockHeight, c => TowerArt.Block(c, art, 40)));
        w.Png(tower, "tower_top.png", "centre", "Red pagoda roof with gold trim, a ridge with curled ends and a small finial; its bottom edge (a wall band 96 px wide) sits on the blocks, and the monster stands on the ridge astride the finial.",
            () => Surface.Render(TowerArt.TopWidth, TowerArt.TopHeight, c => TowerArt.Top(c, art)));

        const string screens = "Screens and logo";
        // The scale 0.95 and the 144 px to the walking surface are typed in here and not read from
        // SceneArt, so compare them with the scene whenever its layout changes.
        w.Png(screens, "begin.png", "centre", "Home screen backdrop: sky, hills and the ground, drawn at 0.95 of the play pictures' size; the home screen stands the tower, the monster and the gunner on it (walking surface 144 px above the bottom edge).",
            () => Surface.Render(1280, 720, c => SceneArt.Begin(c, art)));
        w.Png(screens, "logo.png", "centre", "Title lettering \"PAGODA CANNON\" with a small tower and monster on the left and a cannon on the right.",
            () => Surface.Render(700, 240, c => LabelArt.Logo(c, art)));
        w.Png(screens, "panel.png", "centre", "Parchment panel with a wooden border for the pause and game-over screens.",
            () => Surface.Render(640, 460, c => HudArt.Panel(c, art, 640, 460)));
        // The two colours are one theme colour and a version of it mixed 60 % towards white. The
        // game-over title below instead pairs a lightened gold with a separate deep fire colour.
        w.Png(screens, "title_paused.png", "centre", "Title \"PAUSED\".",
            () => Surface.Render(420, 100, c => LabelArt.Title(c, art, "PAUSED", 420, 100, Colors.Lighter(theme.ButtonHome, 0.6f), theme.ButtonHome)));
        w.Png(screens, "title_gameover.png", "centre", "Title \"GAME OVER\".",
            () => Surface.Render(520, 110, c => LabelArt.Title(c, art, "GAME OVER", 520, 110, Colors.Lighter(theme.Gold, 0.3f), theme.FireDeep)));

        const string popups = "Score pop-ups";
        // The text value is used both for the lettering and in the description, while what appears
        // only in the description. A foreach gives each pass fresh variables, so the lambda needs
        // no copy as in the explosion loop.
        foreach (var (file, text, what) in new[] { ("score_miss.png", "miss", "a miss"), ("score_plus1.png", "+1", "one point"), ("score_plus2.png", "+2", "two points") })
        {
            w.Png(popups, file, "centre", $"Pop-up for {what}: bold outlined \"{text}\".",
                () => Surface.Render(LabelArt.PopupWidth, LabelArt.PopupHeight, c => LabelArt.Popup(c, art, text)));
        }

        const string buttons = "Buttons";
        // The raised and the pressed picture share the 220 px canvas, so one can replace the other
        // on screen without shifting; keep the sizes equal.
        w.Png(buttons, "button_fire.png", "centre", "Large round fire button with a target icon, raised.",
            () => Surface.Render(220, 220, c => ButtonArt.Fire(c, art, pressed: false)));
        w.Png(buttons, "button_fire_pressed.png", "centre", "The fire button held down: face sunk and darker.",
            () => Surface.Render(220, 220, c => ButtonArt.Fire(c, art, pressed: true)));
        w.Png(buttons, "button_pause.png", "centre", "Round pause button with two bars.",
            () => Surface.Render(100, 100, c => ButtonArt.Pause(c, art)));
        // Adding a labelled button takes only a new row: file name, lettering and face colour. All
        // rows share the label canvas of ButtonArt, so a longer text has to fit the same width.
        foreach (var (file, label, color) in new[]
        {
            ("button_continue.png", "CONTINUE", theme.ButtonGo),
            ("button_replay.png", "REPLAY", theme.ButtonAlt),
            ("button_home.png", "HOME", theme.ButtonHome),
            ("button_start.png", "START", theme.ButtonGo),
            ("button_options.png", "OPTIONS", theme.ButtonGo),
            ("button_bestruns.png", "BEST RUNS", theme.ButtonAlt),
        })
        {
            w.Png(buttons, file, "centre", $"Rounded button labelled \"{label}\".",
                () => Surface.Render(ButtonArt.LabelWidth, ButtonArt.LabelHeight, c => ButtonArt.Labelled(c, art, label, color)));
        }
        // A null label asks for the bare button on the same canvas as the labelled ones. The face
        // centre (180, 49) is fixed text and has to be checked if the button's shape or size
        // changes.
        w.Png(buttons, "button_blank.png", "centre", "The green rounded button without a label, for text drawn over it (face centre at (180, 49)).",
            () => Surface.Render(ButtonArt.LabelWidth, ButtonArt.LabelHeight, c => ButtonArt.Labelled(c, art, null, theme.ButtonGo)));
        w.Png(buttons, "button_blank_off.png", "centre", "The grey rounded button without a label: a switch that is off.",
            () => Surface.Render(ButtonArt.LabelWidth, ButtonArt.LabelHeight, c => ButtonArt.Labelled(c, art, null, theme.ButtonPlain)));

        const string hud = "Bars and indicators";
        // Back and fill are sized to fit each other: an 18 px slot in a 30 px back leaves 6 px
        // above and below, the y given in the text. The fill is 188 px wide, 12 less than the
        // back, so it leaves 6 px at each end when centred.
        w.Png(hud, "healthbar_back.png", "centre", $"Health bar back; healthbar_fill.png fits its slot at ({HudArt.BarInset}, 6).",
            () => Surface.Render(200, 30, c => HudArt.BarBack(c, art, 200, 30, 18)));
        w.Png(hud, "healthbar_fill.png", "left-centre (0, 9)", "Health bar fill, red; shown left to right by the fill amount.",
            () => Surface.Render(188, 18, c => HudArt.HealthFill(c, art, 188, 18)));
        // The same fit with other numbers: (26 - 16) / 2 gives the slot's y of 5. The slot height
        // 16 passed to BarBack has to equal the height of chargebar_fill.png.
        w.Png(hud, "chargebar_back.png", "centre", $"Charge bar back; chargebar_fill.png fits its slot at ({HudArt.BarInset}, 5).",
            () => Surface.Render(200, 26, c => HudArt.BarBack(c, art, 200, 26, 16)));
        w.Png(hud, "chargebar_fill.png", "left-centre (0, 8)", "Charge bar fill, yellow to orange; shown left to right by the fill amount.",
            () => Surface.Render(188, 16, c => HudArt.ChargeFill(c, art, 188, 16)));
        w.Png(hud, "aim_line.png", "left-centre (0, 7)", "Dotted aim line fading to the right; it starts at its left edge and turns about it.",
            () => Surface.Render(420, 14, c => HudArt.AimLine(c, art, 420, 14)));
        // The pivot x of 32 is half the 64 px width, which puts the hanging point on the axis of
        // symmetry.
        w.Png(hud, "lantern.png", "top-centre (32, 0)", "Hanging paper lantern, lit; symmetric about its vertical axis, about which it spins.",
            () => Surface.Render(64, 96, c => DecorArt.Lantern(c, art)));

        const string fonts = "Font";
        // Both font files come from a single Build, so the index always describes the very atlas
        // beside it. The atlas is disposed when this callback ends, so the two inner delegates
        // have to be run before then.
        w.Guard("font.png", () =>
        {
            // The size 64 and the outline 4 are repeated in the description of font.png below, and
            // the range 32..126 there mirrors First and Last in FontAtlas.
            using var atlas = FontAtlas.Build(typeface, 64, 4, theme.Outline);
            // The atlas owns its bitmap and disposes it at the end of this callback. The delegate
            // therefore hands out a copy, whose lifetime does not depend on the atlas.
            w.Png(fonts, "font.png", "-", "Bitmap font atlas of ASCII 32..126 at 64 px: white glyphs with a 4 px dark outline (tint colours the fill, the outline stays dark).",
                () => atlas.Bitmap.Copy());
            w.Text(fonts, "font.json", "Where each glyph of font.png is and how to place it (format below).", () => atlas.Json);
        });
        // The bundled licence text applies to one font family only, so it is written only when the
        // loaded file reports exactly that name. With another font the run still completes, but
        // prints a warning and writes no licence.
        if (family == "DejaVu Sans")
        {
            w.Text(fonts, "font_LICENSE.txt", "Notice and licence of the DejaVu fonts, from which the lettering and the atlas are rendered.", FontLicense);
        }
        else
        {
            Console.Error.WriteLine($"artgen: warning: rendered from {family}; add its licence to the output folder by hand");
        }

        const string ads = "House ads";
        // The advertisement pictures reuse the same art context, so a changed theme or font
        // reaches them as well.
        w.Png(ads, "ad_banner.png", "centre", "Banner house ad for this game: \"Play Pagoda Cannon!\".",
            () => Surface.Render(640, 100, c => AdArt.Banner(c, art, 640, 100)));
        w.Png(ads, "ad_full.png", "centre", "Full-screen house ad: the game's scene, the logo and a PLAY FREE button.",
            () => Surface.Render(960, 600, c => AdArt.Full(c, art, 960, 600)));
        w.Png(ads, "ad_close.png", "centre", "Round close button with an X for the full-screen ad.",
            () => Surface.Render(64, 64, c => ButtonArt.Close(c, art)));

        const string sounds = "Sounds (16-bit PCM mono WAV)";
        // The synthesis methods are passed as delegates and not called here, so no samples are
        // computed until the writer asks for them.
        w.Wav(sounds, "click.wav", "Short UI click.", SoundArt.Click);
        w.Wav(sounds, "launch.wav", "Cannon boom with a whoosh.", SoundArt.Launch);
        w.Wav(sounds, "explode.wav", "Explosion with a deep thump and crackles.", SoundArt.Explode);
        w.Wav(sounds, "charge.wav", "Rising charge tone.", SoundArt.Charge);
        w.Wav(sounds, "coin.wav", "Bright two-note coin chime.", SoundArt.Coin);
        w.Wav(sounds, "music.wav", "Background loop: pentatonic melody, bass, offbeat chords, light drums; loops seamlessly (8 bars at 120 bpm).", MusicArt.Loop);

        // Last, so that it lists exactly what was written.
        w.Text("", "README.md", "", () => Readme.Build(w.Entries, theme, family));
    }

    /// <summary>
    /// Reads the licence text embedded in this assembly. The resource name must match exactly,
    /// including case; a lookup that finds nothing returns null and becomes an exception, so a
    /// build without the resource fails here instead of writing an empty notice.
    /// </summary>
    private static string FontLicense()
    {
        using var stream = typeof(Generator).Assembly.GetManifestResourceStream("FontLicense.txt")
            ?? throw new InvalidOperationException("the font licence resource is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
