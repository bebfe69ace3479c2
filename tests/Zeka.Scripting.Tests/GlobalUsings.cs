global using Zeka.Engine.Scene;
