// The engine's parts, one namespace per folder of src/Host, are used all through this project.
global using GlimmerVigil.Host.Audio;
global using GlimmerVigil.Host.Cameras;
global using GlimmerVigil.Host.Data;
global using GlimmerVigil.Host.Diagnostics;
global using GlimmerVigil.Host.Effects;
global using GlimmerVigil.Host.Input;
global using GlimmerVigil.Host.Physics2D;
global using GlimmerVigil.Host.Rendering;
