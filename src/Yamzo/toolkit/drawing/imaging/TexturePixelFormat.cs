// The image kit names the engine's texture pixel formats TexturePixelFormat.
global using TexturePixelFormat = Engine.TextureFormat;
