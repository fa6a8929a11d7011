/*
 * Animates and draws a fixed set of sprites with no other game work. The top-level code reads the
 * run time and blocks in Run, which calls LoadContent once and then Update and Draw repeatedly.
 * Update advances _time, the only field that changes from frame to frame, and Draw derives each
 * sprite's place and angle from it. A frame takes two passes: sprites into _canvas, then _canvas
 * into the back buffer. Without a number as first argument the limit is infinite, so Update never
 * asks to exit.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the game's idle cost: a bare MonoGame DesktopGL loop at 60 frames a second that
// draws 40 moving sprites into a 720 x 1280 target and letterboxes it into a 540 x 960 window, as the
// game's window does with its canvas. Runs until closed or for the seconds given.
double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : double.PositiveInfinity;
using var game = new IdleBench.BareLoop(seconds);
game.Run();

namespace IdleBench
{
    public sealed class BareLoop : Game
    {
        private const int Sprites = 40, CanvasW = 720, CanvasH = 1280, SpriteSize = 96;
        private readonly GraphicsDeviceManager _graphics;
        private readonly double _seconds;
        private RenderTarget2D _canvas = null!;
        private SpriteBatch _batch = null!;
        private Texture2D _sprite = null!;
        private double _time;

        public BareLoop(double seconds)
        {
            _seconds = seconds;
            // Vertical sync is off, so the fixed time step set below paces the loop rather than
            // the display.
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 540,
                PreferredBackBufferHeight = 960,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
            Window.Title = "IdleBench";
        }

        protected override void LoadContent()
        {
            _canvas = new RenderTarget2D(GraphicsDevice, CanvasW, CanvasH, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _batch = new SpriteBatch(GraphicsDevice);
            // A soft disc, premultiplied, like the game's generated pictures.
            var px = new Color[SpriteSize * SpriteSize];
            float r = SpriteSize / 2f;
            for (int y = 0; y < SpriteSize; y++)
                for (int x = 0; x < SpriteSize; x++)
                {
                    // Distance from the centre in radii, taken at the pixel's middle. Alpha is 1
                    // up to 0.2 and falls to 0 at 1.2: the middle of an edge (about 0.99) keeps
                    // about 0.21, the corners (about 1.4) are clear.
                    float d = MathF.Sqrt((x - r + 0.5f) * (x - r + 0.5f) + (y - r + 0.5f) * (y - r + 0.5f)) / r;
                    float a = Math.Clamp(1.2f - d, 0f, 1f);
                    px[y * SpriteSize + x] = new Color(0.9f * a, 0.6f * a, 0.3f * a, a);
                }
            _sprite = new Texture2D(GraphicsDevice, SpriteSize, SpriteSize);
            _sprite.SetData(px);
        }

        protected override void Update(GameTime gameTime)
        {
            _time += gameTime.ElapsedGameTime.TotalSeconds;
            if (_time >= _seconds) Exit();
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.SetRenderTarget(_canvas);
            GraphicsDevice.Clear(new Color(40, 60, 90));
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            for (int i = 0; i < Sprites; i++)
            {
                float t = (float)_time * (0.5f + i * 0.03f) + i;
                // The last sprite (i = 39) swings 354 pixels about x = 360 and 551 about y = 640,
                // so the sprites' centres stay on the canvas.
                var at = new Vector2(CanvasW / 2f + MathF.Cos(t) * (120 + i * 6), CanvasH / 2f + MathF.Sin(t * 1.3f) * (200 + i * 9));
                _batch.Draw(_sprite, at, null, Color.White, t, new Vector2(SpriteSize / 2f), 1f + (i % 3) * 0.25f, SpriteEffects.None, 0f);
            }
            _batch.End();
            // The canvas must stop being the render target before the second pass can sample it as
            // a texture.
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Color.Black);
            var pp = GraphicsDevice.PresentationParameters;
            // The smaller ratio keeps the whole canvas visible: a 720 x 960 back buffer gives
            // 0.75, hence a 540 x 960 picture with 90 black pixels at each side.
            float scale = MathF.Min(pp.BackBufferWidth / (float)CanvasW, pp.BackBufferHeight / (float)CanvasH);
            int w = (int)(CanvasW * scale), h = (int)(CanvasH * scale);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            _batch.Draw(_canvas, new Rectangle((pp.BackBufferWidth - w) / 2, (pp.BackBufferHeight - h) / 2, w, h), Color.White);
            _batch.End();
            base.Draw(gameTime);
        }
    }
}
