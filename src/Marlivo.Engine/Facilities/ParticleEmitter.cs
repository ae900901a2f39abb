namespace Marlivo.Engine.Facilities;

public enum ParticlePreset { Confetti, Rain, Sparkle }

/// <summary>
/// 2D particles simulated in canvas space (they stay where they were emitted when the emitter moves), spawned over
/// the emitter's rect or around <see cref="WorldPosition"/>, drawn as textured quads (solid rects without a texture).
/// The particle buffer is allocated once: emitting and drawing allocate nothing.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity, Size;
        public float Rotation, Spin, Age, Life, Phase;
        public Color32 Color;
    }

    private Particle[] _particles = new Particle[256];
    private int _alive;
    private bool _emitting;
    private float _emitClock;
    private float _emitCarry;
    private int _pendingSpawns;

    public ParticleEmitter() => RaycastTarget = false;

    /// <summary>The picture of a particle; one named by <see cref="TextureName"/> is loaded from the object's runtime when first read live.</summary>
    public Texture? Texture
    {
        get => _texture.Get(Object);
        set => _texture.Set(value);
    }
    private NamedTexture _texture;

    /// <summary>A picture by resource name, for emitters laid out before they have a runtime (loaded when live).</summary>
    public string? TextureName
    {
        get => _texture.Name;
        set => _texture.Name = value;
    }
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _alive = Math.Min(_alive, n);
        }
    }

    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 30;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }
    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 2f;
    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 300f;
    /// <summary>Direction of emission in degrees, clockwise from right (−90 is up).</summary>
    public float Direction { get; set; } = -90f;
    /// <summary>Full angle of the emission cone in degrees.</summary>
    public float Spread { get; set; } = 60f;
    /// <summary>Acceleration in canvas units per second squared (y down).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    public Vector2 SizeMin { get; set; } = new(16, 16);
    public Vector2 SizeMax { get; set; } = new(24, 24);
    /// <summary>Size at the end of life relative to the start.</summary>
    public float EndScale { get; set; } = 1f;
    /// <summary>Grow in then shrink out along the life (twinkles).</summary>
    public bool Pulse { get; set; }
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }
    /// <summary>Flip like paper turning in the air (confetti).</summary>
    public bool Flutter { get; set; }
    /// <summary>Fade out over the last part of the life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Colours drawn at random per particle; <see cref="Graphic.Color"/> when empty.</summary>
    public Color32[] Palette { get; set; } = [];
    /// <summary>Spawn area size around <see cref="WorldPosition"/>; the emitter's own rect is used when no position is set.</summary>
    public Vector2 AreaSize { get; set; }

    /// <summary>Canvas point to emit around instead of the emitter's rect.</summary>
    public Vector2? WorldPosition { get; set; }

    public int AliveCount => _alive;
    public bool IsEmitting => _emitting;
    public bool IsPlaying => _emitting || _alive > 0 || _pendingSpawns > 0;

    /// <summary>Sets the look and motion of a preset (emission starts with <see cref="Play"/>).</summary>
    public ParticleEmitter ApplyPreset(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Confetti:
                MaxParticles = 200;
                BurstCount = 150; EmissionRate = 0; Duration = 0.01f;
                LifetimeMin = 2.5f; LifetimeMax = 3.5f;
                SpeedMin = 900; SpeedMax = 1800; Direction = -90; Spread = 70;
                Gravity = new Vector2(0, 1600); Drag = 1.2f;
                SizeMin = new Vector2(16, 10); SizeMax = new Vector2(28, 16); EndScale = 1;
                SpinMin = -540; SpinMax = 540; Flutter = true; Pulse = false; FadeOut = true;
                Palette = [Color32.FromHex("#FF4D6D"), Color32.FromHex("#FFC300"), Color32.FromHex("#3EC1D3"),
                           Color32.FromHex("#7BD389"), Color32.FromHex("#9B5DE5"), Color32.FromHex("#FF8C42")];
                break;
            case ParticlePreset.Rain:
                MaxParticles = 256;
                BurstCount = 0; EmissionRate = 70; Duration = 0;
                LifetimeMin = 1.2f; LifetimeMax = 1.6f;
                SpeedMin = 1400; SpeedMax = 1900; Direction = 100; Spread = 4;
                Gravity = Vector2.Zero; Drag = 0;
                SizeMin = new Vector2(4, 36); SizeMax = new Vector2(6, 56); EndScale = 1;
                SpinMin = SpinMax = 0; Flutter = false; Pulse = false; FadeOut = true;
                Palette = [new Color32(150, 180, 220, 170), new Color32(120, 150, 200, 150)];
                break;
            case ParticlePreset.Sparkle:
                MaxParticles = 96;
                BurstCount = 12; EmissionRate = 18; Duration = 0;
                LifetimeMin = 0.6f; LifetimeMax = 1.2f;
                SpeedMin = 10; SpeedMax = 60; Direction = -90; Spread = 360;
                Gravity = Vector2.Zero; Drag = 0.5f;
                SizeMin = new Vector2(14, 14); SizeMax = new Vector2(30, 30); EndScale = 1;
                SpinMin = -90; SpinMax = 90; Flutter = false; Pulse = true; FadeOut = false;
                Palette = [Color32.White, Color32.FromHex("#FFF3B0"), Color32.FromHex("#FFD166")];
                break;
        }
        return this;
    }

    /// <summary>Starts emitting (with the preset's burst).</summary>
    public void Play()
    {
        _emitting = true;
        _emitClock = 0;
        _emitCarry = 0;
        if (BurstCount > 0) Burst(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their life unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (!clear) return;
        _alive = 0;
        _pendingSpawns = 0;
    }

    /// <summary>Emits a number of particles at once (placed when the emitter is next laid out).</summary>
    public void Burst(int count)
    {
        // Less motion: a quarter of the particles, at least one so an effect still shows.
        if (Reduced && count > 0) count = Math.Max(1, count / ReducedMotionShare);
        AddSpawns(count);
    }

    private void AddSpawns(int count) => _pendingSpawns = Math.Min(_pendingSpawns + Math.Max(0, count), _particles.Length);

    private bool Reduced => Object.Runtime is { ReducedMotion: true };

    /// <summary>One in this many particles is emitted with <see cref="Runtime.ReducedMotion"/>.</summary>
    public const int ReducedMotionShare = 4;

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void OnUpdate()
    {
        var dt = DeltaTime;
        if (dt <= 0) return;
        if (_emitting)
        {
            _emitClock += dt;
            if (EmissionRate > 0)
            {
                _emitCarry += EmissionRate * dt / (Reduced ? ReducedMotionShare : 1);
                var n = (int)_emitCarry;
                _emitCarry -= n;
                AddSpawns(n);
            }
            if (Duration > 0 && _emitClock >= Duration) _emitting = false;
        }
        var drag = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        var gravity = Gravity * dt;
        for (var i = _alive - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Spawn()
    {
        if (_alive == _particles.Length) return;
        var random = Runtime.Random;
        ref var p = ref _particles[_alive++];
        p.Position = SpawnPoint(random);
        var angle = (Direction + random.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
        var speed = random.Range(SpeedMin, SpeedMax);
        p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        var k = random.Value;
        p.Size = Vector2.Lerp(SizeMin, SizeMax, k);
        p.Rotation = SpinMax != SpinMin ? random.Range(0f, 360f) : 0;
        p.Spin = random.Range(SpinMin, SpinMax);
        p.Age = 0;
        p.Life = MathF.Max(0.01f, random.Range(LifetimeMin, LifetimeMax));
        p.Phase = random.Range(0f, MathF.Tau);
        var palette = Palette;
        p.Color = palette.Length == 0 ? Color : palette[random.Range(0, palette.Length)];
    }

    private Vector2 SpawnPoint(RandomSource random)
    {
        var r = new Vector2(random.Value, random.Value);
        if (WorldPosition is { } centre) return centre + (r - new Vector2(0.5f)) * AreaSize;
        var t = Transform;
        return t.LocalToWorldPoint(r * t.Rect.Size);
    }

    protected internal override void Draw(WidgetContext ctx)
    {
        // Spawning waits for the layout so that particles start over the emitter's current rect, also on its first frame.
        for (; _pendingSpawns > 0; _pendingSpawns--) Spawn();
        if (_alive == 0) return;
        var list = ctx.List;
        var texture = Texture;
        var alpha = ctx.Alpha * Color.Alpha;
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Life;
            var scale = Pulse ? MathF.Sin(life * MathF.PI) : 1 + (EndScale - 1) * life;
            var size = p.Size * scale;
            if (Flutter) size.X *= MathF.Abs(MathF.Cos(p.Phase + p.Age * 9f));
            if (size.X <= 0.01f || size.Y <= 0.01f) continue;
            var a = alpha;
            if (FadeOut && life > 0.7f) a *= (1 - life) / 0.3f;
            var color = p.Color.MultiplyAlpha(a);
            if (color.A == 0) continue;
            var dest = new RectF(p.Position.X, p.Position.Y, size.X, size.Y);
            var origin = size / 2;
            if (texture is null) list.AddRect(dest, origin, p.Rotation, color);
            else list.AddQuad(texture, new RectF(0, 0, texture.Width, texture.Height), dest, origin, p.Rotation, color);
        }
    }
}
