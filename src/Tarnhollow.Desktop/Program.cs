Console.WriteLine(typeof(Microsoft.Xna.Framework.Game)); Console.WriteLine(typeof(FontStashSharp.FontSystem));
