// The engine's parts, one namespace per folder of src/Host, are used all through this project.
global using GlimmerVigil.Host.Audio;
global using GlimmerVigil.Host.Diagnostics;
global using GlimmerVigil.Host.Input;
global using GlimmerVigil.Host.Rendering;
