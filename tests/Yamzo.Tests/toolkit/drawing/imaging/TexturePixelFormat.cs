global using TexturePixelFormat = Engine.TextureFormat;
