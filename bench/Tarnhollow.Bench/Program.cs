using Tarnhollow.Bench;

HeadlessFigures.Print();
BoardFigures.Print();
